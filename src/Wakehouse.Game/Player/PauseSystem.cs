using Wakehouse.Engine.UI;

namespace Wakehouse.Game;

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

    protected override void Awake() => keys = new ActionMap(Settings);

    protected override void Update()
    {
        bool shown = pauseCanvas is { ActiveInHierarchy: true };
        bool back = shown && Input.WasPressed(GamepadButton.B);
        bool pressed = back || Input.WasPressed(Key.Escape) || (keys != null && keys.WasPressed(PlayerAction.Pause, Input));
        if (!pressed) return;
        if (leaveCard is { ActiveInHierarchy: true }) StayInRun();
        else if (shown) resumeButton?.Press();
        else pauseButton?.Press();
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
        // the menu of this scene, never one a previous scene left in the static field
        if (GameDayLoop.inGameScript is { IsDestroyed: false } menu && menu.Host == Host) menu.GoMainMenuWithReset();
        else Host.ReloadScene();
    }

    private bool togglePause()
    {
        bool result;
        if (Time.TimeScale != 0)
        {
            Time.TimeScale = 0;
            controllerCanvas?.SetActive(false);
            result = true;
        }
        else
        {
            Time.TimeScale = 1;
            controllerCanvas?.SetActive(true);
            result = false;
        }
        // the house holds its breath with the clock
        Host.Audio.Paused = result;
        leaveCard?.SetActive(false);
        pauseCanvas?.SetActive(result);
        return result;
    }
}
