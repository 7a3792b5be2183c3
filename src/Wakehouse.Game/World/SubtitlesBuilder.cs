using System.Numerics;
using Wakehouse.Engine.Rendering;
using Wakehouse.Engine.UI;
using Wakehouse.Game.Captions;

namespace Wakehouse.Game.World;

/// <summary>The captions' canvas "SubtitlesCanvas": a few dark plates at the bottom of the screen, each with a line of text.</summary>
public static class SubtitlesBuilder
{
    public const string CanvasName = "SubtitlesCanvas";

    public static Subtitles Build(GameHost host)
    {
        // Over the fades too: a sound heard while the screen is black still needs its words.
        var canvas = Widgets.Canvas(host, CanvasName, UiLayers.Captions);
        var lines = new Text[Subtitles.MaxLines];
        var plates = new Image[Subtitles.MaxLines];
        for (int i = 0; i < Subtitles.MaxLines; i++)
        {
            var line = host.CreateObject("Caption" + i, canvas);
            line.AddComponent<RectTransform>().Place(new(0.5f, 1f), new(0.5f, 1f), Vector2.Zero, new(400, 50));
            var plate = line.AddComponent<Image>();
            plate.Shape = ImageShape.RoundedRectangle;
            plate.Color = new Color(0.02f, 0.02f, 0.03f, 0.6f);
            plate.RaycastTarget = false;
            var text = Widgets.Plain(host, line, "Text", "", 34, Vector2.Zero, Vector2.Zero, new Color(0.95f, 0.93f, 0.86f));
            text.RectTransform!.Stretch();
            text.Wrap = false;
            lines[i] = text;
            plates[i] = plate;
            // Left on, the plates wake with the scene and the captions switch them off before the first
            // frame is drawn: waking one for the first caption, mid-game, would cost garbage.
        }
        var subtitles = canvas.AddComponent<Subtitles>();
        subtitles.Lines = lines;
        subtitles.Plates = plates;
        return subtitles;
    }
}
