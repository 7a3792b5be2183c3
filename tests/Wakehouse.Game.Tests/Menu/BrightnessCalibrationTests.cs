/*
 * Runs the launched game from the terms to the brightness picture and on to the main menu. Buttons
 * are pressed by name and keys are simulated, each followed by a step. The tests then compare the
 * stored percent, the text and the shade of the mark, with BrightnessCurve giving the expected
 * shade.
 */
using Wakehouse.Engine;
using Wakehouse.Engine.UI;
using Wakehouse.Game.Menu;
using Wakehouse.Game.Player;

namespace Wakehouse.Game.Tests;

public class BrightnessCalibrationTests
{
    private static void Press(HeadlessHost host, string name)
    {
        host.Find(name)!.GetComponent<Button>()!.Press();
        host.Step();
    }

    /// <summary>
    /// False both for a name that is not found and for an object that is switched off or has a
    /// parent that is.
    /// </summary>
    private static bool IsOn(GameHost host, string name) => host.Find(name) is { ActiveInHierarchy: true };

    private static float MarkShade(GameHost host) => host.Find("Mark")!.GetComponent<Image>()!.Color.R;

    [Fact]
    public void AfterTheTermsThePictureSetsTheBrightnessOnceAndGivesWayToTheMainMenu()
    {
        using var host = GameSceneTests.Launch();
        Press(host, "Accept");
        Assert.True(IsOn(host, BrightnessCalibration.PanelName));
        Assert.False(IsOn(host, "MainMenuPanel"));
        Assert.Equal(BrightnessCurve.Apply(BrightnessCalibration.MarkShade, 100), MarkShade(host), 4);

        // The button and the key each add 10, from 100 to 120, and the left shoulder button takes
        // 10 off again.
        Press(host, "Brighter");
        host.SimulatedInput.Tap(Key.Equal); // the + key
        host.Step();
        Assert.Equal(120, DesktopSettingKeys.BrightnessPercent(host.Settings));
        Assert.Equal("120 %", host.Find("Percent")!.GetComponent<Text>()!.Content);
        Assert.Equal(BrightnessCurve.Apply(BrightnessCalibration.MarkShade, 120), MarkShade(host), 4);
        host.SimulatedInput.Tap(GamepadButton.LeftShoulder);
        host.Step();
        Assert.Equal(110, DesktopSettingKeys.BrightnessPercent(host.Settings));

        Press(host, BrightnessCalibration.DoneName);
        Assert.False(IsOn(host, BrightnessCalibration.PanelName));
        Assert.True(IsOn(host, "MainMenuPanel"));
        Assert.Equal(110, DesktopSettingKeys.BrightnessPercent(host.Settings));

        // A scene built anew can know of the calibration only through the settings, so this shows
        // that Done stored it.
        host.ReloadScene();
        host.Step();
        Assert.True(IsOn(host, "MainMenuPanel"));
        Assert.False(IsOn(host, BrightnessCalibration.PanelName));
    }

    [Fact]
    public void ThePictureFollowsTheStoredSettingAndHoldsAtItsEnds()
    {
        // Starts 5 below the maximum, so the first step of 10 must be cut short and the second
        // must change nothing.
        using var host = GameSceneTests.Launch(s => s.SetInt(DesktopSettingKeys.Brightness, DesktopSettingKeys.MaxBrightness - 5));
        Press(host, "Accept");
        Press(host, "Brighter");
        Press(host, "Brighter");
        Assert.Equal(DesktopSettingKeys.MaxBrightness, DesktopSettingKeys.BrightnessPercent(host.Settings));

        // the settings panel's slider writes the same key
        host.Settings.SetInt(DesktopSettingKeys.Brightness, 70);
        // No button of the picture is pressed here; a step alone has to bring the stored value to
        // the mark.
        host.Step();
        Assert.Equal(BrightnessCurve.Apply(BrightnessCalibration.MarkShade, 70), MarkShade(host), 4);
    }

    [Fact]
    public void APlayerWhoCalibratedBeforeGoesFromTheTermsStraightToTheMenu()
    {
        using var host = GameSceneTests.Launch(s => s.SetInt(DesktopSettingKeys.BrightnessCalibrated, 1));
        Press(host, "Accept");
        Assert.True(IsOn(host, "MainMenuPanel"));
        Assert.False(IsOn(host, BrightnessCalibration.PanelName));
    }
}
