using Wakehouse.Engine.UI;
using Wakehouse.Game.Run;

namespace Wakehouse.Game.Player;

/// <summary>
/// Stops and restarts game time and swaps the on-screen controls for the pause menu. The pause keys of the
/// action map (Escape, P and a gamepad's Start unless rebound) press whichever of the pause and resume
/// buttons is on screen; Escape always does, so a player who bound the pause elsewhere still has the key
/// every desktop game pauses with. B resumes too. While the question whether to leave the run is up, any of
/// them answers it with no.
/// </summary>
public sealed class PauseSystem : Component
{
    // set with the scene
    public SceneObject? controllerCanvas;
    public SceneObject? pauseCanvas;
    public Button? pauseButton;
    public Button? resumeButton;
    public SceneObject? leaveCard;

    // set by the code
    public bool paused;

    private ActionMap? keys;
    private bool controlsWereAway;

    private RunState run = null!;

    protected override void Awake()
    {
        run = Host.Services.Get<RunState>();
        keys = new ActionMap(Settings);
    }

    protected override void Update()
    {
        bool shown = pauseCanvas is { ActiveInHierarchy: true };
        bool back = shown && Input.WasPressed(GamepadButton.B);
        bool pressed = back || Input.WasPressed(Key.Escape) || (keys != null && keys.WasPressed(PlayerAction.Pause, Input));
        if (!pressed) return;
        if (leaveCard is { ActiveInHierarchy: true }) StayInRun();
        else if (shown) resumeButton?.Press();
        else if (pauseButton is { IsUsable: true }) pauseButton.Press();
        else if (DayOverlayHoldsControls()) PauseResume();
    }

    public void PauseResume() => paused = togglePause();

    /// <summary>"Main menu" asks first: the run is lost on leaving.</summary>
    public void AskToLeave() => leaveCard?.SetActive(true);

    public void StayInRun() => leaveCard?.SetActive(false);

    /// <summary>Back to the menu: time runs again first, since the time scale outlives the reload.</summary>
    public void GoMainMenu()
    {
        Time.TimeScale = 1;
        Host.Audio.Paused = false;
        // the menu of this scene, never one a previous scene left in the run
        if (run.inGameScript is { IsDestroyed: false } menu && menu.Host == Host) menu.GoMainMenuWithReset();
        else Host.ReloadScene();
    }

    /// <summary>
    /// The pause button leaves with the controls while a day wakes or ends, and the clock still runs the
    /// wake-up: the keys pause it all the same. The menu and the end pages have no day overlay at work.
    /// </summary>
    private bool DayOverlayHoldsControls() =>
        run.canvasFader is { IsDestroyed: false, HoldsControls: true, SceneObject.ActiveInHierarchy: true } fader && fader.Host == Host;

    private bool togglePause()
    {
        bool result;
        if (Time.TimeScale != 0)
        {
            Time.TimeScale = 0;
            controlsWereAway = controllerCanvas is { ActiveSelf: false };
            controllerCanvas?.SetActive(false);
            result = true;
        }
        else
        {
            Time.TimeScale = 1;
            // paused while the day's overlay kept them away: the hand-over brings them, not the resume
            controllerCanvas?.SetActive(!controlsWereAway);
            controlsWereAway = false;
            result = false;
        }
        // the house holds its breath with the clock
        Host.Audio.Paused = result;
        leaveCard?.SetActive(false);
        pauseCanvas?.SetActive(result);
        return result;
    }
}
