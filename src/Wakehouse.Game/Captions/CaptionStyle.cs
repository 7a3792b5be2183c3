using System.Numerics;
using Wakehouse.Engine.UI;
using Wakehouse.Game.Player;

namespace Wakehouse.Game.Captions;

/// <summary>
/// The captions' size and plate as the player chose them. The house's captions read it through the static
/// helpers; as a component it dresses a sample line on the settings panel the same way.
/// </summary>
public sealed class CaptionStyle : Component
{
    public const float PlatePadding = 36f;

    // set with the scene
    public Text? Line;
    public Image? Plate;

    private int appliedSize = -1;
    private int appliedBackground = -1;
    private int measuredVersion = -1;

    public static float FontSizeFor(int size) => size switch { 0 => 28f, 2 => 46f, _ => 34f };

    public static float LineHeightFor(int size) => MathF.Round(FontSizeFor(size) * 1.47f);

    /// <summary>0 for no plate, a translucent plate by default, 1 for an opaque one.</summary>
    public static float PlateAlphaFor(int background) => background switch { 0 => 0f, 2 => 1f, _ => 0.72f };

    protected override void Update()
    {
        int size = DesktopSettingKeys.CaptionSizeOf(Settings), background = DesktopSettingKeys.CaptionBackgroundOf(Settings);
        if (Line == null || Plate == null) return;
        if (size == appliedSize && background == appliedBackground && Line.ContentVersion == measuredVersion) return;
        measuredVersion = Line.ContentVersion;
        appliedSize = size;
        appliedBackground = background;
        Line.FontSize = FontSizeFor(size);
        Plate.Color = new Color(0.02f, 0.02f, 0.03f, PlateAlphaFor(background));
        var rect = Plate.RectTransform;
        if (rect != null) rect.SizeDelta = new Vector2(Host.UI.MeasureText(Line.Content, Line.FontSize) + PlatePadding, LineHeightFor(size));
    }
}
