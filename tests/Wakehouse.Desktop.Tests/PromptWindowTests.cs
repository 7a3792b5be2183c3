using Wakehouse.Engine.UI;

namespace Wakehouse.Desktop.Tests;

/// <summary>The prompt under the crosshair in the real house: its words sit on a dark plate that reads over what is behind it.</summary>
[Collection(WindowCollection.Name)]
public sealed class PromptWindowTests(VirtualDisplay display)
{
    private const double EdgeStep = 40;
    private const double TextEdges = 0.03;

    [Theory]
    [InlineData("bed")]
    [InlineData("safe")]
    public void The_prompt_has_its_words_on_a_plate_darker_than_the_house_behind_it(string place)
    {
        var (x0, y0, x1, y1) = FirstPrompt(place);
        using var at = AtPlace.Shoot(display.Name, place, 60);

        int mid = (y0 + y1) / 2;
        // the plate's ends hold no letters: there the plate alone covers the house, seen just beyond its ends
        double plate = (at.Picture.MeanLuma(x0 + 3, mid - 6, x0 + 8, mid + 6) + at.Picture.MeanLuma(x1 - 8, mid - 6, x1 - 3, mid + 6)) / 2;
        double house = (at.Picture.MeanLuma(x0 - 14, mid - 6, x0 - 6, mid + 6) + at.Picture.MeanLuma(x1 + 6, mid - 6, x1 + 14, mid + 6)) / 2;
        double edges = at.Picture.EdgeShare(x0 + 4, y0 + 4, x1 - 4, y1 - 4, EdgeStep);
        at.Check(edges > TextEdges, $"the prompt ({x0},{y0})-({x1},{y1}) has no words: {edges:P1} of it are edges");
        at.Check(plate < house * 0.8, $"the prompt's plate ({plate:0.000}) does not darken the house behind it ({house:0.000}) at ({x0},{y0})-({x1},{y1})");
    }

    /// <summary>The first prompt on show in the same moment staged headless at the window's size.</summary>
    private static (int X0, int Y0, int X1, int Y1) FirstPrompt(string place)
    {
        using var staged = new StagedHouse(place);
        staged.Host.Screen.Width = staged.Width;
        staged.Host.Screen.Height = staged.Height;
        staged.Host.StepSeconds(0.5f);
        UiRect? best = null;
        var prompts = new List<Game.Player.KeyPrompt>();
        foreach (var root in staged.Host.Roots) root.GetComponentsInChildren(prompts);
        foreach (var prompt in prompts)
        {
            if (prompt.plate is not { SceneObject.ActiveInHierarchy: true } plate || prompt.text is not { Chars.IsEmpty: false }) continue;
            var r = plate.RectTransform!.ScreenRect;
            if (best is not { } b || r.Y < b.Y) best = r;
        }
        var found = best ?? throw new InvalidOperationException($"--at {place}: no prompt on show");
        return ((int)found.X, (int)found.Y, (int)MathF.Ceiling(found.Right), (int)MathF.Ceiling(found.Bottom));
    }
}
