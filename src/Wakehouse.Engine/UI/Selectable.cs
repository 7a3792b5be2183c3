namespace Wakehouse.Engine.UI;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>A control the pointer and the keyboard can use; tints its target graphic by its state.</summary>
public abstract class Selectable : Component
{
    public bool Interactable { get; set; } = true;
    public Graphic? TargetGraphic { get; set; }
    public Color NormalTint { get; set; } = Color.White;
    public Color HighlightedTint { get; set; } = new(1.25f, 1.25f, 1.25f);
    public Color PressedTint { get; set; } = new(0.7f, 0.7f, 0.7f);
    public Color DisabledTint { get; set; } = new(0.55f, 0.55f, 0.55f, 0.6f);

    public SelectionState State { get; internal set; }

    /// <summary>Interactable itself and under canvas groups that let input through.</summary>
    public bool IsUsable
    {
        get
        {
            if (!Interactable || !IsActiveAndEnabled) return false;
            for (var o = SceneObject; o != null; o = o.Parent)
            {
                var g = o.GetComponent<CanvasGroup>();
                if (g != null && (!g.Interactable || g.Alpha <= 0f)) return false;
            }
            return true;
        }
    }

    protected internal override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    /// <summary>The pointer clicked it, or Enter pressed it while focused.</summary>
    public abstract void Press();

    internal Color CurrentTint => State switch
    {
        SelectionState.Highlighted => HighlightedTint,
        SelectionState.Pressed => PressedTint,
        SelectionState.Disabled => DisabledTint,
        _ => NormalTint,
    };
}

public sealed class Button : Selectable
{
    public UiEvent OnClick { get; } = new();

    public override void Press()
    {
        if (IsUsable) OnClick.Invoke();
    }
}
