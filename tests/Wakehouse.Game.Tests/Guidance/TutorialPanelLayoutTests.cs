/*
 * Walks through every tutorial step in four languages at three screen sizes and checks the
 * resulting rectangles. For each combination one step panel is switched on beside the tallest
 * hint, the host is stepped, and the rectangles are read back. The panel must stay on the canvas,
 * clear of the hints and of the middle of the view, and its children must fit inside it without
 * overlapping. Overlap and Inside do the geometry, and each failure message names the step,
 * language and size.
 */
using Wakehouse.Engine.UI;
using Wakehouse.Game.Guidance;
using Wakehouse.Game.World;

namespace Wakehouse.Game.Tests;

/// <summary>The tutorial's panels in the real house, headless, laid out with the engine's text measure.</summary>
public class TutorialPanelLayoutTests
{
    /// <summary>
    /// A wide, a nearly square and a very wide screen, since the canvas changes shape with them.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void Every_panel_in_every_language_keeps_its_texts_apart_and_clear_of_the_hints_and_the_middle_of_the_view(int width, int height)
    {
        using var run = new HouseRun(difficulty: 0, seed: 3);
        var host = run.Host;
        host.Screen.Width = width;
        host.Screen.Height = height;
        var tutorial = host.FindAnyComponent<Tutorial>()!;
        var hints = run.Host.Run().UiHints!.GetComponent<RectTransform>()!;
        var steps = new[] { tutorial.Step1!, tutorial.Step2!, tutorial.Step3!, tutorial.Step4!, tutorial.Step5! };

        foreach (string language in new[] { "en", "es", "fr", "de" })
        {
            host.Localization.SetLanguage(language);
            // the tallest hint: the front door's two lines, with nothing solved
            run.Host.Run().UiHints!.ShowHint(1);
            foreach (var step in steps)
            {
                // Leaves exactly one step on; the game's own order of steps is bypassed here.
                foreach (var other in steps) other.SetActive(other == step);
                host.Step(2);
                var canvas = new UiRect(0, 0, host.UI.CanvasSize.X, host.UI.CanvasSize.Y);
                var panel = step.GetComponent<RectTransform>()!.Rect;
                string where = $"{step.Name} in {language} at {width}x{height}";

                Assert.True(Inside(panel, canvas), $"{where} leaves the screen: {panel}");
                foreach (var entry in run.Host.Run().UiHints!.Hints.Where(h => h!.ActiveSelf))
                {
                    var line = entry!.GetComponent<Text>()!;
                    // Text taller than its box would spill out even though the box itself lies
                    // inside the panel.
                    Assert.True(line.PreferredHeight <= line.Rect.Height + 0.5f && Inside(line.Rect, hints.Rect), $"{entry.Name} in {language} runs out of the hint panel");
                }
                Assert.False(Overlap(panel, hints.Rect), $"{where} lies over the hint panel {hints.Rect}");
                // what a step points at (the glowing spot, the basket, the key, the safe and its arrow) is met in the middle of the view
                var middle = new UiRect(canvas.Width * 0.38f, canvas.Height * 0.3f, canvas.Width * 0.24f, canvas.Height * 0.4f);
                Assert.False(Overlap(panel, middle), $"{where} covers the middle of the view");

                var parts = new List<(string Name, UiRect Rect)>();
                foreach (var child in step.Children)
                {
                    if (child.GetComponent<Text>() is { } text)
                        Assert.True(text.PreferredHeight <= text.Rect.Height + 0.5f, $"{where}: {child.Name} runs out of its box");
                    parts.Add((child.Name, child.GetComponent<RectTransform>()!.Rect));
                }
                // With fewer than two children the pair check below would pass without comparing
                // anything.
                Assert.True(parts.Count >= 2, where);
                foreach (var part in parts) Assert.True(Inside(part.Rect, panel), $"{where}: {part.Name} sticks out of the panel");
                for (int i = 0; i < parts.Count; i++)
                    for (int j = i + 1; j < parts.Count; j++)
                        Assert.False(Overlap(parts[i].Rect, parts[j].Rect), $"{where}: {parts[i].Name} overlaps {parts[j].Name}");
            }
        }
    }

    /// <summary>
    /// Strict comparisons, so boxes that only touch do not overlap: one ending at x = 10 and
    /// another starting there are apart.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>
    /// Allows half a unit of rounding on each side: against an outer edge at 100, an inner edge at
    /// 100.4 passes and 100.6 fails.
    /// </summary>
    private static bool Inside(UiRect inner, UiRect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f
        && inner.X + inner.Width <= outer.X + outer.Width + 0.5f && inner.Y + inner.Height <= outer.Y + outer.Height + 0.5f;
}
