namespace Wakehouse.Engine.UI;

/// <summary>
/// Something drawn in a UI rectangle. A renderer draws <see cref="UISystem.DrawList"/> in order, each
/// graphic in <see cref="ScreenRect"/> with <see cref="DrawColor"/>; a graphic whose final alpha is 0 draws nothing.
/// </summary>
public abstract class Graphic : Component
{
    /// <summary>The graphic's own colour; an alpha above 1 draws as 1.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Catches the pointer: a panel with this flag blocks clicks to what lies under it.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The tint a button or toggle puts on its target graphic.</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>Alpha of the canvas groups above it, multiplied, from the last layout pass.</summary>
    public float GroupAlpha { get; internal set; } = 1f;

    /// <summary>The rectangle of the last layout pass in reference pixels (its own, or its parent's without a rect transform).</summary>
    public UiRect Rect { get; internal set; }

    /// <summary>The rectangle of the last layout pass in window pixels.</summary>
    public UiRect ScreenRect { get; internal set; }

    internal bool GroupBlocksRaycasts { get; set; } = true;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Colour alpha, tint alpha and group alpha together, 0 to 1.</summary>
    public float FinalAlpha => MathUtil.Clamp01(Color.A) * MathUtil.Clamp01(Tint.A) * GroupAlpha;

    /// <summary>The colour to draw with: colour times tint, every channel 0 to 1, alpha <see cref="FinalAlpha"/>.</summary>
    public Color DrawColor => new(
        MathUtil.Clamp01(Color.R * Tint.R),
        MathUtil.Clamp01(Color.G * Tint.G),
        MathUtil.Clamp01(Color.B * Tint.B),
        FinalAlpha);

    public RectTransform? RectTransform => SceneObject.GetComponent<RectTransform>();
}
