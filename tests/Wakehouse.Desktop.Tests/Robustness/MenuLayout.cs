using Wakehouse.Engine;
using Wakehouse.Engine.UI;

namespace Wakehouse.Desktop.Tests;

/// <summary>Where the game lays out a control of its main menu in a window of a given size, worked out headless by the game's own layout.</summary>
public static class MenuLayout
{
    public static UiRect Of(string control, int width, int height)
    {
        using var host = new HeadlessHost();
        new Game.Run.RunState().Install(host);
        new Game.Platform.GamePlatform().Install(host);
        host.Screen.Width = width;
        host.Screen.Height = height;
        host.Settings.SetInt(Game.Shared.SettingsKeys.AcceptedTos, 1);
        host.RegisterScene(Game.World.GameScene.Name, Game.World.GameScene.Build);
        host.LoadScene(Game.World.GameScene.Name);
        host.Step(3);
        var found = host.Find(control) ?? throw new InvalidOperationException($"the main menu has no {control}");
        return found.GetComponent<RectTransform>()!.ScreenRect;
    }
}
