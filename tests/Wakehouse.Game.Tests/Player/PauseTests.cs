/*
 * Checks the pause: what starts and ends it, what stands still meanwhile, the settings in its menu
 * and the way back to the main menu. Paused registers a small scene with the on-screen controls,
 * the pause menu and a player able to walk and look, then loads it and steps until it is ready.
 * The tests press buttons directly or tap simulated input, which needs a step to arrive. The
 * clock's TimeScale is the state they share: 0 while paused, 1 while running.
 */
using Wakehouse.Engine;
using Wakehouse.Engine.Rendering;
using Wakehouse.Engine.UI;
using Wakehouse.Game.Player;
using Wakehouse.Game.World;

namespace Wakehouse.Game.Tests;

public class PauseTests
{
    private const string SceneName = "pause-test";

    /// <summary>The on-screen controls, the pause menu and a player who may walk and look.</summary>
    private sealed class Paused : IDisposable
    {
        public Paused()
        {
            // Registered as a scene rather than built in place, so that it goes through the host's
            // loading. System is assigned anew whenever this builder runs, and the properties
            // below read the latest one.
            Host.RegisterScene(SceneName, host =>
            {
                var controls = ControlsBuilder.Build(host);
                System = PauseMenuBuilder.Build(host, controls);
                var body = host.CreateObject("PlayerH");
                var eyes = host.CreateObject("Main Camera", body);
                eyes.AddComponent<Camera>();
                var controller = body.AddComponent<FirstPersonController>();
                // Movement is switched on here because the test of the captured cursor needs a
                // player who is in play, not one waiting for a start.
                controller.MovementEnabled = true;
                var look = body.AddComponent<FirstPersonLook>();
                look.Eyes = eyes.Transform;
                look.Controller = controller;
            });
            Host.LoadScene(SceneName);
            Host.Step(2);
        }

        public HeadlessHost Host { get; } = TestHost.New();
        public PauseSystem System { get; private set; } = null!;
        public bool ControlsShown => System.controllerCanvas!.ActiveSelf;
        public bool MenuShown => System.pauseCanvas!.ActiveSelf;
        public Button Find(string name) => Host.Find(name)!.GetComponent<Button>()!;

        public void Dispose()
        {
            // A test may end while paused, so the clock is set running again before the host goes.
            Host.Time.TimeScale = 1;
            Host.Dispose();
        }
    }

    /// <summary>
    /// The three inputs that must behave alike, both for pausing and for resuming.
    /// </summary>
    public enum PauseKey { Escape, P, GamepadStart }

    [Theory]
    [InlineData(PauseKey.Escape)]
    [InlineData(PauseKey.P)]
    [InlineData(PauseKey.GamepadStart)]
    public void A_pause_key_freezes_the_house_behind_the_pause_menu_and_a_second_press_lets_it_run_again(PauseKey key)
    {
        using var game = new Paused();
        Assert.True(game.Host.Input.CursorCaptured);

        Press(game.Host, key);
        Assert.True(game.System.paused);
        Assert.Equal(0f, game.Host.Time.TimeScale);
        Assert.False(game.ControlsShown);
        Assert.True(game.MenuShown);
        Assert.True(game.Host.Audio.Paused);
        float now = game.Host.Time.Now;
        game.Host.Step(10);
        // With the scale at 0, ten more steps must add nothing to game time, though the host
        // itself keeps stepping and still answers the next key.
        Assert.Equal(now, game.Host.Time.Now);
        Assert.False(game.Host.Input.CursorCaptured);

        Press(game.Host, key);
        Assert.False(game.System.paused);
        Assert.Equal(1f, game.Host.Time.TimeScale);
        Assert.True(game.ControlsShown);
        Assert.False(game.MenuShown);
        Assert.False(game.Host.Audio.Paused);
        // The cursor is checked one step after the resume, once a frame has run with the clock
        // going again.
        game.Host.Step();
        Assert.True(game.Host.Input.CursorCaptured);
    }

    [Fact]
    public void The_pause_follows_the_clock_a_press_while_time_already_stands_still_resumes()
    {
        using var game = new Paused();
        // Time is stopped without the pause system, so its own flag is still false. A press must
        // go by the clock and resume; going by the flag, it would pause and open the menu.
        game.Host.Time.TimeScale = 0;
        game.Find("PauseButton").Press();
        Assert.False(game.System.paused);
        Assert.Equal(1f, game.Host.Time.TimeScale);
        Assert.False(game.MenuShown);
        Assert.True(game.ControlsShown);
    }

    [Fact]
    public void The_pause_menu_holds_the_desktop_settings()
    {
        using var game = new Paused();
        game.Find("PauseButton").Press();
        game.Host.Step();
        // One step of the volume, field of view and brightness sliders is worth 5, and one of
        // sensitivity 10: two steps down take the volume from 80 to 70.
        game.Host.Find("PauseVolumeSlider")!.GetComponent<Slider>()!.StepBy(-2);
        game.Host.Find("PauseFieldOfViewSlider")!.GetComponent<Slider>()!.StepBy(1);
        game.Host.Find("PauseSensitivitySlider")!.GetComponent<Slider>()!.StepBy(1);
        game.Host.Find("PauseBrightnessSlider")!.GetComponent<Slider>()!.StepBy(2);
        game.Host.Find("PauseInvertLook")!.GetComponent<Toggle>()!.IsOn = true;
        var settings = game.Host.Settings;
        Assert.Equal(DesktopSettingKeys.DefaultVolume - 10, DesktopSettingKeys.Volume(settings));
        Assert.Equal(DesktopSettingKeys.DefaultFieldOfView + 5, DesktopSettingKeys.Fov(settings));
        Assert.Equal(DesktopSettingKeys.DefaultSensitivity + 10, DesktopSettingKeys.Sensitivity(settings));
        Assert.Equal(DesktopSettingKeys.DefaultBrightness + 10, DesktopSettingKeys.BrightnessPercent(settings));
        Assert.True(DesktopSettingKeys.Inverted(settings));
        // The same 70 shows up as the label "70%" and as 0.7 in the audio, so the slider reaches
        // the store, the menu and the sound.
        Assert.Equal("70%", game.Host.Find("PauseVolumeValue")!.GetComponent<Text>()!.Content);
        Assert.Equal(0.7f, game.Host.Audio.Volume, 3);
    }

    [Fact]
    public void Main_menu_asks_first_and_only_leave_goes_back_with_the_clock_running_before_the_scene_is_built_again()
    {
        using var game = new Paused();
        game.Find("PauseButton").Press();
        // Counted before the question is asked, so that a load caused merely by opening it would
        // show.
        int loads = game.Host.SceneLoadCount;
        game.Find("PauseMainMenu").Press();
        game.Host.Step();
        Assert.Equal(loads, game.Host.SceneLoadCount);
        Assert.NotNull(game.Host.Find("LeaveRunCard"));
        // the question closes with the pause keys and B and leaves the pause as it was
        foreach (var answerNo in new Action[] { () => game.Host.SimulatedInput.Tap(Key.Escape), () => game.Host.SimulatedInput.Tap(GamepadButton.B), () => game.Find("PauseStay").Press() })
        {
            answerNo();
            game.Host.Step();
            Assert.Null(game.Host.Find("LeaveRunCard"));
            Assert.True(game.MenuShown);
            Assert.Equal(0f, game.Host.Time.TimeScale);
            // The question is opened again after each refusal, the last one included: the loop
            // ends with it on screen, where PauseLeave is needed.
            game.Find("PauseMainMenu").Press();
            game.Host.Step();
        }

        game.Find("PauseLeave").Press();
        // Checked before the step, while the old scene is still loaded: the clock has to run again
        // from the press itself, or the next scene would start frozen.
        Assert.Equal(1f, game.Host.Time.TimeScale);
        game.Host.Step();
        Assert.Equal(loads + 1, game.Host.SceneLoadCount);
        Assert.Equal(1f, game.Host.Time.TimeScale);
        Assert.False(game.MenuShown);
    }

    [Fact]
    public void B_on_a_gamepad_resumes_from_the_pause_menu_and_does_not_pause()
    {
        using var game = new Paused();
        // In play, B must do nothing to the pause; the same button closes the menu further down.
        game.Host.SimulatedInput.Tap(GamepadButton.B);
        game.Host.Step();
        Assert.False(game.System.paused);
        game.Host.Step();
        game.Find("PauseButton").Press();
        game.Host.SimulatedInput.Tap(GamepadButton.B);
        game.Host.Step();
        Assert.False(game.MenuShown);
        Assert.Equal(1f, game.Host.Time.TimeScale);
    }

    /// <summary>
    /// Taps and then steps just once, so the pause must be complete in the same frame that receives
    /// the key.
    /// </summary>
    private static void Press(HeadlessHost host, PauseKey key)
    {
        if (key == PauseKey.GamepadStart) host.SimulatedInput.Tap(GamepadButton.Start);
        else host.SimulatedInput.Tap(key == PauseKey.Escape ? Key.Escape : Key.P);
        host.Step();
    }
}
