using Wakehouse.Engine.Rendering;

namespace Wakehouse.Engine.UI;

/// <summary>A filled shape, or a texture stretched over the rectangle when one is set.</summary>
public sealed class Image : Graphic
{
    public Texture? Texture { get; set; }
    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Outline colour; transparent draws no outline.</summary>
    public Color Outline { get; set; } = Color.Clear;

    /// <summary>Outline thickness in reference pixels.</summary>
    public float OutlineWidth { get; set; } = 2f;

    /// <summary>Corner radius of a rounded rectangle, in reference pixels.</summary>
    public float CornerRadius { get; set; } = 12f;
}
