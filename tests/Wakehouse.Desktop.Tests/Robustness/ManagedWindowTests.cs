namespace Wakehouse.Desktop.Tests;

/// <summary>
/// The window on a desktop with a window manager, while a run is played in it: minimised and restored,
/// shrunk to the smallest the game allows and grown past the screen, its focus given to the desktop and taken
/// back, as a player does with it. The run plays on and the window keeps its smallest size.
/// </summary>
[Collection(SessionCollection.Name)]
public sealed class ManagedWindowTests(DesktopSession session)
{
    [Fact]
    public void Minimised_resized_and_unfocused_while_a_run_is_played_the_game_plays_on()
    {
        var data = session.CopyOfPlayed("window-manager");
        var shot = Path.Combine(data, "end.png");
        var display = session.Display.Name;
        using var game = GameProcess.Start(display, "--data-dir", data, "--autoplay", "menu", "--screenshot", shot);
        var window = XTool.FindWindow(display, game.Id, TimeSpan.FromSeconds(30)) ?? throw new InvalidOperationException("the window did not open");

        // at the menu, while the script clicks its way into a run
        Thread.Sleep(1500);
        PushAbout(display, window, game);
        Assert.True(GameLog.WaitFor(data, m => m.StartsWith("autoplay: the menu script is done", StringComparison.Ordinal), game, TimeSpan.FromSeconds(90)),
            "the script did not hand over:\n" + GameLog.Dump(data));
        // and in the house, the cursor held by the game
        PushAbout(display, window, game);

        XTool.Run(display, "wmctrl", "-i", "-c", window);
        var run = game.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        Assert.Empty(GameLog.Errors(data));
        Assert.DoesNotContain(GameLog.Read(data), l => l.Message.StartsWith("autoplay:", StringComparison.Ordinal) && !l.Message.Contains("script is done", StringComparison.Ordinal));
        var picture = PngImage.Read(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
    }

    private static void PushAbout(string display, string window, GameProcess game)
    {
        XTool.Run(display, "xdotool", "windowminimize", window);
        Assert.True(XTool.Until(() => XTool.State(display, window) == "Iconic", TimeSpan.FromSeconds(5)), "the window manager did not minimise the window");
        Thread.Sleep(800);
        XTool.Run(display, "xdotool", "windowactivate", window);
        Assert.True(XTool.Until(() => XTool.State(display, window) == "Normal", TimeSpan.FromSeconds(5)), "the window manager did not restore the window");
        Thread.Sleep(300);

        XTool.Run(display, "xdotool", "windowsize", window, "100", "60");
        // the game's own smallest size holds where a window manager keeps it
        Assert.True(XTool.Until(() => XTool.Size(display, window) == (320, 180), TimeSpan.FromSeconds(5)), $"the window is {XTool.Size(display, window)}");
        Thread.Sleep(300);
        XTool.Run(display, "xdotool", "windowsize", window, "2600", "1500");
        Thread.Sleep(300);

        // another program's window takes the focus, as a player switching away does
        using (var other = XTool.Start(display, "xev", "-geometry", "300x200+40+40", "-name", "Elsewhere"))
        {
            var elsewhere = XTool.FindWindow(display, 0, "Elsewhere", TimeSpan.FromSeconds(10)) ?? throw new InvalidOperationException("the other window did not open");
            XTool.Run(display, "xdotool", "windowactivate", elsewhere);
            Assert.True(XTool.Until(() => XTool.Run(display, "xdotool", "getwindowfocus").Trim() != window, TimeSpan.FromSeconds(5)), "the window kept the focus");
            Thread.Sleep(500);
            other.Kill();
        }
        XTool.Run(display, "xdotool", "windowsize", window, "1280", "720");
        XTool.Run(display, "xdotool", "windowactivate", window);
        Assert.True(XTool.Until(() => XTool.Size(display, window) == (1280, 720), TimeSpan.FromSeconds(5)), $"the window is {XTool.Size(display, window)}");
        Thread.Sleep(300);
        Assert.False(game.HasExited, "the game quit while its window was pushed about");
    }
}
