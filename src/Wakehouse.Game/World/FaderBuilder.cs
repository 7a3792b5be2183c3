/*
 * Builds the full-screen overlay in one call: a CanvasGroup, a stretched black Image and a caption
 * child on one object, whose CanvasFader is given the group and returned to the caller.
 */
using Wakehouse.Engine.Rendering;
using Wakehouse.Engine.UI;
using Wakehouse.Game.GameFlow;

namespace Wakehouse.Game.World;

/// <summary>The day's overlay: a black canvas over the house and its panels, its caption on its first child.</summary>
public static class FaderBuilder
{
    public static CanvasFader Build(GameHost host)
    {
        var canvas = Widgets.Canvas(host, "FaderCanvas", UiLayers.DayOverlay);
        var overlay = host.CreateObject("Fader", canvas);
        overlay.AddComponent<RectTransform>().Stretch();
        var group = overlay.AddComponent<CanvasGroup>();
        // With the image's RaycastTarget also off, the overlay does not take the pointer from the
        // panels it covers.
        group.BlocksRaycasts = false;
        var caption = Widgets.Plain(host, overlay, "Caption", "", 110, new(1600, 200), new(0, -40), new Color(0.86f, 0.8f, 0.72f));
        caption.RectTransform!.Stretch();
        var black = overlay.AddComponent<Image>();
        black.Color = Color.Black;
        black.RaycastTarget = false;
        var fader = overlay.AddComponent<CanvasFader>();
        fader.UiElement = group;
        return fader;
    }
}
