using System.Numerics;
using Wakehouse.Engine.UI;

namespace Wakehouse.Game.Player;

/// <summary>
/// An on-screen stick or look pad worked with the mouse or a touch: press inside it and drag. A stick
/// reports where the knob is (-1..1 on each axis, y up); a look pad reports how far the pointer moved.
/// </summary>
public sealed class VirtualStick : Component
{
    public bool IsLookPad;
    public RectTransform? Knob;

    private RectTransform? rect;
    private bool dragging;
    private Vector2 lastPointer;

    /// <summary>The stick's direction, or the look pad's motion in reference pixels this frame.</summary>
    public Vector2 Value { get; private set; }

    protected override void Awake() => rect = GetComponent<RectTransform>();

    protected override void OnDisable()
    {
        dragging = false;
        Value = Vector2.Zero;
        if (Knob != null) Knob.AnchoredPosition = Vector2.Zero;
    }

    protected override void Update()
    {
        if (rect == null) return;
        var pointer = Host.UI.PointerPosition;
        var area = rect.Rect;
        if (Input.WasPressed(MouseButton.Left) && !Input.CursorCaptured && area.Contains(pointer))
        {
            dragging = true;
            lastPointer = pointer;
        }
        if (!Input.IsDown(MouseButton.Left)) dragging = false;

        if (!dragging)
        {
            Value = Vector2.Zero;
            if (Knob != null) Knob.AnchoredPosition = Vector2.Zero;
            return;
        }

        if (IsLookPad)
        {
            Value = pointer - lastPointer;
            lastPointer = pointer;
            return;
        }
        var center = new Vector2(area.X + area.Width / 2, area.Y + area.Height / 2);
        float reach = MathF.Max(1, area.Width / 2);
        var offset = (pointer - center) / reach;
        if (offset.LengthSquared() > 1) offset = Vector2.Normalize(offset);
        Value = new Vector2(offset.X, -offset.Y);
        if (Knob != null) Knob.AnchoredPosition = offset * reach;
    }
}
