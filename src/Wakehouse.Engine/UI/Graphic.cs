using Wakehouse.Engine.Rendering;

namespace Wakehouse.Engine.UI;

/// <summary>Something drawn in a UI rectangle.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Catches the pointer: a panel with this flag blocks clicks to what lies under it.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The tint a button or toggle puts on its target graphic.</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>Alpha of the canvas groups above it, from the last layout pass.</summary>
    public float GroupAlpha { get; internal set; } = 1f;

    public RectTransform? RectTransform => SceneObject.GetComponent<RectTransform>();
}

public enum ImageShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Ring,
    Arrow,
}

public sealed class Image : Graphic
{
    public Texture? Texture { get; set; }
    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Outline colour; transparent draws no outline.</summary>
    public Color Outline { get; set; } = Color.Clear;
}

public enum TextAlignment
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}

public sealed class Text : Graphic
{
    private string content = "";

    public Text() => RaycastTarget = false;

    public string Content
    {
        get => content;
        set => content = value ?? "";
    }

    /// <summary>Size in reference pixels.</summary>
    public float FontSize { get; set; } = 36;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public bool Wrap { get; set; } = true;

    /// <summary>When set, the text shows this key's translation and follows language changes.</summary>
    public string? TranslationKey { get; set; }

    protected internal override void OnEnable()
    {
        if (TranslationKey != null)
        {
            Refresh();
            Host.Localization.LanguageChanged += Refresh;
        }
    }

    protected internal override void OnDisable()
    {
        if (TranslationKey != null) Host.Localization.LanguageChanged -= Refresh;
    }

    private void Refresh()
    {
        if (TranslationKey != null) Content = Host.Localization.Translate(TranslationKey);
    }
}
