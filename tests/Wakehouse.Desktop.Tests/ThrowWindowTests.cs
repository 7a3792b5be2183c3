using System.Globalization;
using System.Numerics;

namespace Wakehouse.Desktop.Tests;

/// <summary>The tutorial's throw as a player's hands do it in the real house: the crosshair into the basket, the right button held and let go.</summary>
[Collection(WindowCollection.Name)]
public sealed class ThrowWindowTests(VirtualDisplay display)
{
    private const string Landed = "TutorialSteps4";

    [Fact]
    public void Holding_the_right_button_aimed_into_the_basket_throws_the_vegetable_in_and_the_tutorial_moves_on()
    {
        using var staged = new StagedHouse("basket");
        var basket = staged.Host.Find("Basket")!.Transform.Position;
        var eyes = staged.Eyes.Transform.Position;
        // a player aims inside the basket, on its far wall, where the whole of the opening lies before the crosshair
        var beyond = Vector3.Normalize((basket - eyes) with { Y = 0 });
        var turn = staged.TurnTo(basket + beyond * 0.2f + new Vector3(0, 0.2f, 0));
        float perPixel = Game.Player.FirstPersonLook.MouseDegreesPerPixel;

        using var at = AtPlace.Start(display.Name, "basket");
        at.WaitForControl(TimeSpan.FromSeconds(60));
        var window = XTool.FindWindow(display.Name, at.Game!.Id, TimeSpan.FromSeconds(10)) ?? throw new InvalidOperationException("the window did not open");
        XTool.Run(display.Name, "xdotool", "windowfocus", window);
        Thread.Sleep(500);
        Assert.False(Thrown(at), "the tutorial moved on before anything was thrown");

        // the view turns left for a move to the left and up for a move up: the opposite of the turn's signs
        XTool.Run(display.Name, "xdotool", "mousemove_relative", "--", Text(-turn.X / perPixel), Text(-turn.Y / perPixel));
        Thread.Sleep(300);
        XTool.Run(display.Name, "xdotool", "mousedown", "3");
        Thread.Sleep(600);
        XTool.Run(display.Name, "xdotool", "mouseup", "3");

        bool landed = XTool.Until(() => Thrown(at) || at.Game.HasExited, TimeSpan.FromSeconds(8));
        Assert.False(at.Game.HasExited, "the game quit while the vegetable was thrown");
        Assert.True(landed, $"the vegetable did not land in the basket; the log says:\n{GameLog.Dump(at.DataFolder)}");
    }

    /// <summary>The tutorial records each step it reaches; step 4 comes when the vegetable is in the basket.</summary>
    private static bool Thrown(AtPlace at)
    {
        var path = Path.Combine(at.DataFolder, "analytics.jsonl");
        if (!File.Exists(path)) return false;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Contains(Landed, StringComparison.Ordinal);
    }

    private static string Text(float n) => ((int)MathF.Round(n)).ToString(CultureInfo.InvariantCulture);
}
