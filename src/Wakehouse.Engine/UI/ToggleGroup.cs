namespace Wakehouse.Engine.UI;

/// <summary>
/// Toggles of which at most one is on: turning one on turns the others off. All states change first and the
/// listeners run afterwards (those turned off, then the one turned on), so every listener sees the final state.
/// </summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> toggles = new();

    /// <summary>False: the on toggle cannot be switched off by a click or by code, only by turning another on.</summary>
    public bool AllowSwitchOff { get; set; }

    /// <summary>The member toggles in the order they joined.</summary>
    public IReadOnlyList<Toggle> Toggles => toggles;

    public bool AnyTogglesOn()
    {
        for (int i = 0; i < toggles.Count; i++)
            if (IsMemberOn(toggles[i])) return true;
        return false;
    }

    /// <summary>The first member, in joining order, that is on.</summary>
    public Toggle? FirstActiveToggle()
    {
        for (int i = 0; i < toggles.Count; i++)
            if (IsMemberOn(toggles[i])) return toggles[i];
        return null;
    }

    /// <summary>The members that are on, in joining order.</summary>
    public List<Toggle> ActiveToggles()
    {
        var on = new List<Toggle>();
        GetActiveToggles(on);
        return on;
    }

    public void GetActiveToggles(List<Toggle> results)
    {
        for (int i = 0; i < toggles.Count; i++)
            if (IsMemberOn(toggles[i])) results.Add(toggles[i]);
    }

    /// <summary>Turns every member off, also when the group does not allow switch-off.</summary>
    public void SetAllTogglesOff(bool notify = true) => TurnOthersOff(null, notify);

    internal void Register(Toggle t)
    {
        if (!toggles.Contains(t)) toggles.Add(t);
    }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal bool AnyOtherOn(Toggle t)
    {
        for (int i = 0; i < toggles.Count; i++)
            if (toggles[i] != t && IsMemberOn(toggles[i])) return true;
        return false;
    }

    internal void TurnOthersOff(Toggle? keep, bool notify)
    {
        for (int i = 0; i < toggles.Count; i++)
        {
            var t = toggles[i];
            if (t == keep || !IsMemberOn(t)) continue;
            t.SwitchOffForGroup();
            t.NotifyPending = notify;
        }
        if (!notify) return;
        // Listeners may change the group; walk it by index and recheck each member.
        for (int i = 0; i < toggles.Count; i++)
        {
            var t = toggles[i];
            if (!t.NotifyPending) continue;
            t.NotifyPending = false;
            t.OnValueChanged.Invoke(false);
        }
    }

    private static bool IsMemberOn(Toggle t) => t.IsOn && !t.IsDestroyed;
}
