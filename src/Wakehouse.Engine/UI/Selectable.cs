namespace Wakehouse.Engine.UI;

/// <summary>
/// A control the pointer, the keyboard and the gamepad can use; tints its target graphic by its state.
/// Unless set, the target graphic is the first graphic on the control's own object.
/// </summary>
public abstract class Selectable : Component
{
    private Graphic? targetGraphic;
    private bool targetGraphicSet;

    public bool Interactable { get; set; } = true;

    public Graphic? TargetGraphic
    {
        get => targetGraphicSet ? targetGraphic : SceneObjectOrNull?.GetComponent<Graphic>();
        set
        {
            targetGraphic = value;
            targetGraphicSet = true;
        }
    }

    public Color NormalTint { get; set; } = Color.White;
    public Color HighlightedTint { get; set; } = new(1.25f, 1.25f, 1.25f);
    public Color PressedTint { get; set; } = new(0.7f, 0.7f, 0.7f);
    public Color DisabledTint { get; set; } = new(0.55f, 0.55f, 0.55f, 0.6f);

    /// <summary>As of the last layout pass: highlighted while focused or under the pointer.</summary>
    public SelectionState State { get; internal set; }

    /// <summary>Holds the keyboard and gamepad focus.</summary>
    public bool IsFocused => SceneObjectOrNull != null && Host.UI.Focused == this;

    /// <summary>Interactable, active, and under canvas groups that are interactable and not at alpha 0.</summary>
    public bool IsUsable
    {
        get
        {
            if (!Interactable || !IsActiveAndEnabled) return false;
            CanvasGroup.Resolve(SceneObject, out float alpha, out bool interactable, out _);
            return interactable && alpha > 0f;
        }
    }

    /// <summary>The control's rectangle in reference pixels, from the last layout pass.</summary>
    public UiRect Rect { get; internal set; }

    internal int LayoutPass { get; set; } = -1;
    internal int CanvasOrder { get; set; }
    internal bool UsableInLayout { get; set; }
    internal bool ReachableInLayout { get; set; }

    /// <summary>Does what a click or a press of the submit key does; nothing while the control is not usable.</summary>
    public abstract void Press();

    internal Color CurrentTint => State switch
    {
        SelectionState.Highlighted => HighlightedTint,
        SelectionState.Pressed => PressedTint,
        SelectionState.Disabled => DisabledTint,
        _ => NormalTint,
    };

    protected internal override void OnDisable()
    {
        // A switched-off control must not leave its graphic stuck in a highlighted or pressed tint.
        var g = TargetGraphic;
        if (g != null) g.Tint = Color.White;
        State = SelectionState.Normal;
    }
}
