namespace Wakehouse.Engine.UI;

/// <summary>
/// An on/off control. Its listeners run on every change of state, made by the player or by code, and never
/// when the state it is given is the one it has. Its checkmark graphic is enabled exactly while it is on.
/// </summary>
public sealed class Toggle : Selectable
{
    private bool isOn;
    private Graphic? checkmark;
    private ToggleGroup? group;

    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public Graphic? Checkmark
    {
        get => checkmark;
        set
        {
            checkmark = value;
            ShowCheckmark();
        }
    }

    /// <summary>The exclusive group this toggle belongs to; joining while on turns the group's other toggles off.</summary>
    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.Unregister(this);
            group = value;
            if (value == null) return;
            value.Register(this);
            if (isOn) value.TurnOthersOff(this, notify: true);
        }
    }

    /// <summary>Whether a change made now would report itself; cleared when a later change overtakes it.</summary>
    internal bool NotifyPending { get; set; }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    /// <summary>Flips the toggle, except that the on toggle of a group that does not allow switch-off stays on.</summary>
    public override void Press()
    {
        if (IsUsable) IsOn = !isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        var g = LiveGroup;
        // A group that does not allow switch-off never goes from one toggle on to none.
        if (!value && g != null && !g.AllowSwitchOff && !g.AnyOtherOn(this)) return;
        isOn = value;
        NotifyPending = false;
        ShowCheckmark();
        if (value && g != null) g.TurnOthersOff(this, notify);
        if (notify) OnValueChanged.Invoke(value);
    }

    internal void SwitchOffForGroup()
    {
        isOn = false;
        ShowCheckmark();
    }

    private ToggleGroup? LiveGroup => group != null && !group.IsDestroyed ? group : null;

    private void ShowCheckmark()
    {
        if (checkmark != null && !checkmark.IsDestroyed) checkmark.Enabled = isOn;
    }

    protected internal override void OnDestroy() => Group = null;
}
