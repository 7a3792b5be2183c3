using Wakehouse.Engine;

namespace Wakehouse.Desktop.Tests;

/// <summary>The settings panel played in the real window with real X keys and clicks, as a player's hands would.</summary>
[Collection(WindowCollection.Name)]
public sealed class MenuInputTests(VirtualDisplay display) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("wakehouse-menu-input-").FullName;

    [Fact]
    public void Tab_and_the_arrows_move_a_slider_Esc_goes_back_and_the_main_menu_s_Quit_answers()
    {
        var data = Path.Combine(folder, "data");
        var store = Path.Combine(data, SettingsStore.FileName);
        new SettingsStore(store, new Log { WriteToConsole = false }).SetInt(Game.Shared.SettingsKeys.AcceptedTos, 1);
        using var game = GameProcess.Start(display.Name, "--data-dir", data, "--seed", "5");
        var window = XTool.FindWindow(display.Name, game.Id, TimeSpan.FromSeconds(30)) ?? throw new InvalidOperationException("the window did not open");
        Thread.Sleep(1500);

        Click(window, MenuLayout.Of("Settings", 1280, 720).Center);
        // the pointer off every control, so the keys alone hold the focus
        XTool.Run(display.Name, "xdotool", "mousemove", "--window", window, "5", "5");
        Thread.Sleep(300);
        // past the four languages and the four tabs to the brightness slider, two steps up, then back
        for (int i = 0; i < 9; i++) Key("Tab");
        Key("Right");
        Key("Right");
        Key("Escape");
        Thread.Sleep(500);
        Click(window, MenuLayout.Of("Quit", 1280, 720).Center);
        var run = game.WaitForExit(TimeSpan.FromSeconds(20));

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        var settings = new SettingsStore(store, new Log { WriteToConsole = false });
        Assert.Equal(Game.Player.DesktopSettingKeys.DefaultBrightness + 10, Game.Player.DesktopSettingKeys.BrightnessPercent(settings));
    }

    private void Click(string window, System.Numerics.Vector2 at)
    {
        XTool.Run(display.Name, "xdotool", "mousemove", "--window", window, ((int)at.X).ToString(), ((int)at.Y).ToString());
        Thread.Sleep(200);
        XTool.Run(display.Name, "xdotool", "mousedown", "1");
        Thread.Sleep(100);
        XTool.Run(display.Name, "xdotool", "mouseup", "1");
        Thread.Sleep(400);
    }

    // held for a tenth of a second, so a frame sees it down and a later one up
    private void Key(string name)
    {
        XTool.Run(display.Name, "xdotool", "keydown", name);
        Thread.Sleep(100);
        XTool.Run(display.Name, "xdotool", "keyup", name);
        Thread.Sleep(100);
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
