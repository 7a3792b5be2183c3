using System.Numerics;

namespace Wakehouse.Engine.UI;

/// <summary>
/// Placement of a UI object inside its parent's rectangle: anchors (0..1 of the parent, top left = 0,0),
/// a pivot, an offset of the pivot from the anchors, and a size that adds to the anchors' span.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Turn about the axis perpendicular to the screen, degrees, counter-clockwise as the viewer sees it.</summary>
    public float Rotation { get; set; }

    /// <summary>The rectangle of the last layout pass, in reference pixels.</summary>
    public UiRect Rect { get; internal set; }

    /// <summary>The rectangle of the last layout pass, in window pixels.</summary>
    public UiRect ScreenRect { get; internal set; }

    /// <summary>Stretches over the whole parent, inset by a margin on every side.</summary>
    public RectTransform Stretch(float margin = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2 * margin, -2 * margin);
        return this;
    }

    /// <summary>A fixed size, its pivot placed at an anchor of the parent plus an offset.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot;
        AnchoredPosition = offset;
        SizeDelta = size;
        return this;
    }

    /// <summary>A fixed size centred on the parent's centre plus an offset.</summary>
    public RectTransform Center(Vector2 size, Vector2 offset = default) =>
        Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), offset, size);

    /// <summary>A fixed size with its top left corner at a point of the parent's rectangle.</summary>
    public RectTransform TopLeft(Vector2 position, Vector2 size) => Place(Vector2.Zero, Vector2.Zero, position, size);

    internal UiRect Compute(UiRect parent)
    {
        float ax0 = parent.X + AnchorMin.X * parent.Width, ax1 = parent.X + AnchorMax.X * parent.Width;
        float ay0 = parent.Y + AnchorMin.Y * parent.Height, ay1 = parent.Y + AnchorMax.Y * parent.Height;
        float w = ax1 - ax0 + SizeDelta.X, h = ay1 - ay0 + SizeDelta.Y;
        float px = ax0 + (ax1 - ax0) * Pivot.X + AnchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * Pivot.Y + AnchoredPosition.Y;
        var scale = Transform.LocalScale;
        w *= scale.X;
        h *= scale.Y;
        return new UiRect(px - Pivot.X * w, py - Pivot.Y * h, w, h);
    }
}
