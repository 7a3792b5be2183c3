using System.Globalization;
using Wakehouse.Engine;

namespace Wakehouse.Desktop.Tests;

/// <summary>The front door's keypad as a player meets it in the real house: its picture, and its code typed with the mouse.</summary>
[Collection(WindowCollection.Name)]
public sealed class KeypadWindowTests(VirtualDisplay display)
{
    // A brightness step that printed or lit digits make against their keys, and the least share of the keys'
    // picture that such edges cover: a blank slab has none, the lit digits several percent.
    private const double EdgeStep = 40;
    private const double DigitEdges = 0.02;

    [Fact]
    public void The_powered_keypad_shows_digits_that_stand_out_from_their_keys()
    {
        using var staged = new StagedHouse("keypad");
        var keypad = staged.Host.FindAnyComponent<Game.Interaction.CodeLock>()!;
        var (x0, y0, x1, y1) = staged.ScreenBox(Keys(keypad));
        using var at = AtPlace.Shoot(display.Name, "keypad");

        at.Check(x1 - x0 > 60 && y1 - y0 > 60, $"the keys cover only {x1 - x0}x{y1 - y0} pixels of the picture");
        double edges = at.Picture.EdgeShare(x0, y0, x1, y1, EdgeStep);
        at.Check(edges > DigitEdges, $"the keys ({x0},{y0})-({x1},{y1}) show no digits: {edges:P1} of them are edges");
    }

    [Fact]
    public void The_code_typed_with_the_mouse_and_E_opens_the_front_doors_first_lock()
    {
        using var staged = new StagedHouse("keypad");
        var keys = staged.Host.FindAnyComponent<Game.Interaction.CodeLock>()!.codeButtons;
        using var at = AtPlace.Start(display.Name, "keypad");
        string code = at.WaitForControl(TimeSpan.FromSeconds(60));
        Assert.Matches("^[1-8]{4}$", code);
        // the light is baked on worker threads in the first seconds: the hand waits until the house is lit from
        // its light map, so the frames it types into are not the ones the bake slows
        at.WaitForLog("light map: ", TimeSpan.FromSeconds(60));
        var window = XTool.FindWindow(display.Name, at.Game!.Id, TimeSpan.FromSeconds(10)) ?? throw new InvalidOperationException("the window did not open");
        XTool.Run(display.Name, "xdotool", "windowfocus", window);
        Thread.Sleep(500);

        // a player's hand: turn the view onto each key by moving the mouse, then press E
        var aimed = (X: 0, Y: 0);
        float perPixel = Game.Player.FirstPersonLook.MouseDegreesPerPixel;
        foreach (int key in code.Select(c => c - '0').Append(Game.Interaction.CodeLock.EnterKey))
        {
            var turn = staged.TurnTo(keys[key]!.Transform.Position);
            // the view turns left for a move to the left and up for a move up: the opposite of the turn's signs
            var want = (X: (int)MathF.Round(-turn.X / perPixel), Y: (int)MathF.Round(-turn.Y / perPixel));
            XTool.Run(display.Name, "xdotool", "mousemove_relative", "--", Text(want.X - aimed.X), Text(want.Y - aimed.Y));
            aimed = want;
            // held for a good share of a second, under the key's repeat delay: a window slowed by a busy
            // machine still sees the view settle and the key go down in a frame of its own
            Thread.Sleep(500);
            XTool.Run(display.Name, "xdotool", "keydown", "e");
            Thread.Sleep(300);
            XTool.Run(display.Name, "xdotool", "keyup", "e");
            Thread.Sleep(400);
        }

        bool opened = at.WaitForLog("lock 0 of the front door is open", TimeSpan.FromSeconds(10));
        Assert.False(at.Game.HasExited, "the game quit while the code was typed");
        Assert.True(opened, $"typing {code} and enter did not open the lock; the log says:\n{GameLog.Dump(at.DataFolder)}");
    }

    private static IEnumerable<SceneObject> Keys(Game.Interaction.CodeLock keypad)
    {
        for (int i = Game.Interaction.CodeLock.ClearKey; i <= Game.Interaction.CodeLock.EnterKey; i++) yield return keypad.codeButtons[i]!;
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
