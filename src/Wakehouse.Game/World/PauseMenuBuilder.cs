using System.Numerics;
using Wakehouse.Engine.Rendering;
using Wakehouse.Engine.UI;
using Wakehouse.Game.Menu;
using Wakehouse.Game.Player;

namespace Wakehouse.Game.World;

/// <summary>
/// The pause menu "PauseCanvas" over the frozen house: resume, the desktop settings a player reaches for
/// in a run (brightness, volume, mouse speed, field of view, invert look) and the way back to the main menu, with the pause system that
/// swaps it for the on-screen controls.
/// </summary>
public static class PauseMenuBuilder
{
    public const string CanvasName = "PauseCanvas";
    private const float PanelWidth = 1100;

    public static PauseSystem Build(GameHost host, ControlsBuilder.Controls controls)
    {
        // the keys must reach the pause system while its menu is away, so it stands apart from it
        var system = host.CreateObject("PauseSystem").AddComponent<PauseSystem>();
        var canvas = Widgets.Canvas(host, CanvasName, UiLayers.Pause);
        Widgets.Backdrop(host, canvas, "Dim", new Color(0, 0, 0, 0.55f));

        var panel = Widgets.Panel(host, canvas, "PausePanel", new(PanelWidth, 860));
        Widgets.Label(host, panel, "Heading", "PauseUI/Paused", 64, new(1000, 90), new(0, -350));
        var resume = Widgets.Button(host, panel, "Resume", "PauseUI/Resume", new(460, 100), new(0, -230), system.PauseResume);

        var desktop = panel.AddComponent<DesktopSettingsPanel>();
        MenuBuilder.SliderRow(host, panel, "PauseBrightness", "Settings/Brightness", -120, DesktopSettingKeys.Brightness, 50, 200, 5, DesktopSettingKeys.DefaultBrightness, "%", PanelWidth);
        MenuBuilder.SliderRow(host, panel, "PauseVolume", "Settings/MasterVolume", -40, DesktopSettingKeys.MasterVolume, 0, 100, 5, DesktopSettingKeys.DefaultVolume, "%", PanelWidth);
        MenuBuilder.SliderRow(host, panel, "PauseSensitivity", "MenuUI/MouseSensitivity", 40, DesktopSettingKeys.MouseSensitivity, 20, 300, 10, DesktopSettingKeys.DefaultSensitivity, "%", PanelWidth);
        MenuBuilder.SliderRow(host, panel, "PauseFieldOfView", "MenuUI/FieldOfView", 120, DesktopSettingKeys.FieldOfView, 50, 100, 5, DesktopSettingKeys.DefaultFieldOfView, "°", PanelWidth);
        desktop.InvertLook = Widgets.Toggle(host, panel, "PauseInvertLook", "MenuUI/InvertLook", new(520, 70), new(-210, 210), null);

        Widgets.Button(host, panel, "PauseMainMenu", "MenuUI/BackToMenu", new(460, 90), new(0, 320), system.AskToLeave);
        system.leaveCard = LeaveCard(host, canvas, system);

        system.controllerCanvas = controls.Canvas;
        system.pauseCanvas = canvas;
        system.pauseButton = controls.Pause;
        system.resumeButton = resume;
        controls.Pause.OnClick.AddListener(system.PauseResume);
        canvas.SetActive(false);
        return system;
    }

    /// <summary>
    /// "Leave this run?" over the pause menu. Its buttons sit high, away from the "Main menu" button that
    /// opened it and from the main menu's Quit, so no double click leaves or quits by accident.
    /// </summary>
    private static SceneObject LeaveCard(GameHost host, SceneObject canvas, PauseSystem system)
    {
        var panel = Widgets.Card(host, canvas, "LeaveRunCard", new(900, 420));
        Widgets.Label(host, panel, "Question", "PauseUI/LeaveQuestion", 44, new(820, 80), new(0, -120));
        Widgets.Label(host, panel, "Warning", "PauseUI/LeaveWarning", 32, new(820, 100), new(0, -30), Widgets.DimText);
        Widgets.Button(host, panel, "PauseLeave", "PauseUI/Leave", new(340, 90), new(-200, 110), system.GoMainMenu);
        Widgets.Button(host, panel, "PauseStay", "PauseUI/Stay", new(340, 90), new(200, 110), system.StayInRun);
        var card = panel.Parent!;
        card.SetActive(false);
        return card;
    }
}
