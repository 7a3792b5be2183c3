/*
 * Stages the house without a window, lets the prompt lay itself out at a given screen size, and
 * compares its plate with the screen box of the parts the hand aims at. The sizes cover 16:9, 4:3
 * and a wider 7:3 at one height.
 */
using Wakehouse.Engine;
using Wakehouse.Engine.UI;

namespace Wakehouse.Desktop.Tests;

/// <summary>The prompt under the crosshair never hides the thing it names, on a wide screen or a squarer one.</summary>
public sealed class PromptPlacementTests
{
    [Theory]
    [InlineData("keypad", 1280, 720)]
    [InlineData("keypad", 960, 720)]
    [InlineData("keypad", 1680, 720)]
    [InlineData("safe", 1280, 720)]
    [InlineData("safe", 960, 720)]
    [InlineData("safe", 1680, 720)]
    [InlineData("fusebox", 1280, 720)]
    public void The_hand_prompt_sits_below_what_the_hand_reaches_and_under_the_crosshair(string place, int width, int height)
    {
        using var staged = new StagedHouse(place, width, height);
        // The size is set before stepping, so the rectangles read below belong to it.
        staged.Host.Screen.Width = width;
        staged.Host.Screen.Height = height;
        staged.Host.Step(2);

        var (x0, y0, x1, y1) = staged.ScreenBox(Aimed(staged.Host, place));
        var prompt = staged.Host.Find("HandPrompt")!.GetComponent<Game.Player.KeyPrompt>()!;
        Assert.True(prompt.plate is { Enabled: true }, $"{place}: no prompt shows");
        var plate = prompt.plate!.RectTransform!.ScreenRect;

        // The comparisons are strict: a plate that only touches the box does not overlap it.
        bool overlaps = plate.X < x1 && plate.Right > x0 && plate.Y < y1 && plate.Bottom > y0;
        Assert.False(overlaps, $"{place} at {width}x{height}: the prompt {plate} covers ({x0},{y0})-({x1},{y1})");
        Assert.InRange(plate.Center.X, width / 2f - 2, width / 2f + 2);
        // At a height of 720 the plate's top must lie between 360 and 612.
        Assert.InRange(plate.Y, height / 2f, height * 0.85f);
    }

    private static IEnumerable<SceneObject> Aimed(GameHost host, string place) => place switch
    {
        "keypad" => Keys(host.FindAnyComponent<Game.Interaction.CodeLock>()!),
        "safe" => [host.Find("SafeDoor")!.FindChild("Plate")!],
        _ => [host.Find("FuseBox")!.FindChild("Case") ?? throw new InvalidOperationException("the fuse box has no case")],
    };

    private static IEnumerable<SceneObject> Keys(Game.Interaction.CodeLock keypad)
    {
        // Both ends are included, and the loop relies on ClearKey being the lower index.
        for (int i = Game.Interaction.CodeLock.ClearKey; i <= Game.Interaction.CodeLock.EnterKey; i++) yield return keypad.codeButtons[i]!;
    }
}
