namespace Wakehouse.Engine.UI;

/// <summary>
/// Stacks its active children from the top, in sibling order (the order they were added), each layout pass.
/// Children being destroyed are left out at once, so rows replaced in a frame never show beside their successors.
/// </summary>
public sealed class VerticalLayoutGroup : Component
{
    public UiPadding Padding { get; set; }

    /// <summary>Gap between two children, in reference pixels.</summary>
    public float Spacing { get; set; }

    /// <summary>Height given to every child; 0 keeps each child's own height (its size delta).</summary>
    public float ChildHeight { get; set; }

    /// <summary>True: every child spans the width inside the padding; false: children keep their own horizontal placement.</summary>
    public bool ControlChildWidth { get; set; } = true;

    /// <summary>Height of the stacked children with padding and spacing, from the last layout pass.</summary>
    public float ContentHeight { get; internal set; }

    internal static bool TakesPart(SceneObject child) =>
        child.ActiveInHierarchy && !child.DestroyPending && !child.IsDestroyed && child.GetComponent<RectTransform>() != null;

    internal UiRect Place(RectTransform child, UiRect container, ref float cursor, ref int placed)
    {
        var inner = new UiRect(container.X + Padding.Left, container.Y, container.Width - Padding.Left - Padding.Right, container.Height);
        if (placed == 0) cursor = container.Y + Padding.Top;
        else cursor += Spacing;
        float x, w;
        if (ControlChildWidth)
        {
            x = inner.X;
            w = inner.Width;
        }
        else
        {
            var own = child.Compute(inner);
            x = own.X;
            w = own.Width;
        }
        float h = ChildHeight > 0 ? ChildHeight : child.SizeDelta.Y * child.Transform.LocalScale.Y;
        var rect = new UiRect(x, cursor, w, h);
        cursor += h;
        placed++;
        return rect;
    }

    internal void Finish(UiRect container, float cursor, int placed) =>
        ContentHeight = placed == 0 ? Padding.Top + Padding.Bottom : cursor - container.Y + Padding.Bottom;
}
