using Wakehouse.Engine;
using Wakehouse.Engine.UI;

namespace Wakehouse.Desktop.Tests;

/// <summary>The hint panel and the end page in the real house, at `--at` moments, as the window draws them.</summary>
[Collection(WindowCollection.Name)]
public sealed class HintWindowTests(VirtualDisplay display)
{
    // the brightness step a letter's stroke makes against the hint's dark plate, and the least share of the
    // plate such edges cover when a line of text is on it: an empty plate has none
    private const double EdgeStep = 40;
    private const double TextEdges = 0.03;

    [Fact]
    public void The_front_doors_hint_panel_has_its_words_in_it()
    {
        // a hint that stays while the player stands in its zone, however slowly a busy machine draws the frames
        var (x0, y0, x1, y1) = Staged("doorhint", 1.5f, h => h.Services.Get<Game.Run.RunState>().UiHints!.GetComponent<RectTransform>()!.ScreenRect);
        // inside the plate's outline, which is an edge of its own
        (x0, y0, x1, y1) = (x0 + 8, y0 + 8, x1 - 8, y1 - 8);
        using var at = AtPlace.Shoot(display.Name, "doorhint", 120);

        double edges = at.Picture.EdgeShare(x0, y0, x1, y1, EdgeStep);
        at.Check(edges > TextEdges, $"the hint panel ({x0},{y0})-({x1},{y1}) is empty: {edges:P1} of it are edges");
    }

    [Fact]
    public void Nothing_lies_over_the_win_pages_title_when_the_run_ends_in_a_hint_zone()
    {
        var (x0, y0, x1, y1) = Staged("won", 2.5f, h => h.Find("WinPanel")!.FindChild("Title")!.GetComponent<RectTransform>()!.ScreenRect);
        using var at = AtPlace.Shoot(display.Name, "won", 200);

        // "You escaped" in its pale green, and nothing of the hint's cream lines over it
        int title = Count(at.Picture, x0, y0, x1, y1, 191, 217, 153, 45);
        int cream = Count(at.Picture, x0, y0, x1, y1, 224, 214, 194, 25);
        at.Check(title > 400, $"the win page's title ({x0},{y0})-({x1},{y1}) is hidden or missing: {title} pixels of its green");
        at.Check(cream < 40, $"a pale text lies over the win page's title: {cream} pixels");
    }

    /// <summary>A rectangle of the window's picture, found in the same moment staged headless at the window's size.</summary>
    private static (int X0, int Y0, int X1, int Y1) Staged(string place, float seconds, Func<HeadlessHost, UiRect> rect)
    {
        using var staged = new StagedHouse(place);
        staged.Host.Screen.Width = staged.Width;
        staged.Host.Screen.Height = staged.Height;
        staged.Host.StepSeconds(seconds);
        var r = rect(staged.Host);
        return ((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Right), (int)MathF.Ceiling(r.Bottom));
    }

    private static int Count(PngImage png, int x0, int y0, int x1, int y1, int r, int g, int b, int within)
    {
        int count = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = png.Pixel(x, y);
                if (Math.Abs(p.R - r) <= within && Math.Abs(p.G - g) <= within && Math.Abs(p.B - b) <= within) count++;
            }
        return count;
    }
}
