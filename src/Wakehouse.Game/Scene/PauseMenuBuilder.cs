using System.Numerics;
using Wakehouse.Engine.Rendering;
using Wakehouse.Engine.UI;

namespace Wakehouse.Game.Scene;

/// <summary>
/// The pause menu "PauseCanvas" over the frozen house: resume, the desktop settings (volume, mouse
/// speed, field of view, invert look) and the way back to the main menu, with the pause system that
/// swaps it for the on-screen controls.
/// </summary>
public static class PauseMenuBuilder
{
    public const string CanvasName = "PauseCanvas";

    public static PauseSystem Build(GameHost host, ControlsBuilder.Controls controls)
    {
        // the keys must reach the pause system while its menu is away, so it stands apart from it
        var system = host.CreateObject("PauseSystem").AddComponent<PauseSystem>();
        var canvas = UiKit.Canvas(host, CanvasName, UiLayers.Pause);
        UiKit.Backdrop(host, canvas, "Dim", new Color(0, 0, 0, 0.55f));

        var panel = UiKit.Panel(host, canvas, "PausePanel", new(1100, 860));
        UiKit.Label(host, panel, "Heading", "PauseUI/Paused", 64, new(1000, 90), new(0, -350));
        var resume = UiKit.Button(host, panel, "Resume", "PauseUI/Resume", new(460, 100), new(0, -230), system.PauseResume);

        var desktop = panel.AddComponent<DesktopSettingsPanel>();
        desktop.Volume = SettingRow(host, panel, "PauseVolume", "MenuUI/Volume", -100, desktop.ChangeVolume);
        desktop.Sensitivity = SettingRow(host, panel, "PauseSensitivity", "MenuUI/MouseSensitivity", -10, desktop.ChangeSensitivity);
        desktop.FieldOfView = SettingRow(host, panel, "PauseFieldOfView", "MenuUI/FieldOfView", 80, desktop.ChangeFieldOfView);
        desktop.InvertLook = UiKit.Toggle(host, panel, "PauseInvertLook", "MenuUI/InvertLook", new(520, 76), new(-170, 180), null);

        UiKit.Button(host, panel, "PauseMainMenu", "MenuUI/BackToMenu", new(460, 90), new(0, 320), system.GoMainMenu);

        system.controllerCanvas = controls.Canvas;
        system.pauseCanvas = canvas;
        system.pauseButton = controls.Pause;
        system.resumeButton = resume;
        controls.Pause.OnClick.AddListener(system.PauseResume);
        canvas.SetActive(false);
        return system;
    }

    private static Text SettingRow(GameHost host, SceneObject panel, string name, string key, float y, Action<int> change)
    {
        UiKit.Label(host, panel, name + "Label", key, 36, new(460, 60), new(-250, y), alignment: TextAlignment.Left);
        Sign(UiKit.Button(host, panel, name + "Less", "", new(80, 70), new(120, y), () => change(-1)), "-");
        var value = UiKit.Plain(host, panel, name + "Value", "", 36, new(180, 60), new(250, y));
        Sign(UiKit.Button(host, panel, name + "More", "", new(80, 70), new(380, y), () => change(1)), "+");
        return value;
    }

    private static void Sign(Button button, string sign)
    {
        var label = button.SceneObject.FindChild("Label")!.GetComponent<Text>()!;
        label.TranslationKey = null;
        label.Content = sign;
    }
}
