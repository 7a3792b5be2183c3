/*
 * Switches the menu panels on and off and starts a run inside the scene that is already loaded.
 * Awake publishes this component in the shared RunState, through which GameDayLoop finds the fader
 * and calls the end-panel methods; StartNewGame in turn hands the first day to GameDayLoop. The
 * restart methods start nothing themselves: they store the level and the PlayAgain flag in
 * Settings and reload the scene, and Start of the new instance reads the flag and goes straight
 * into a run. Ad and backend answers come back through callbacks, some of which check IsDestroyed
 * before touching a panel.
 */
using Wakehouse.Engine.Animation;
using Wakehouse.Engine.UI;
using Wakehouse.Game.Platform;
using Wakehouse.Game.Player;
using Wakehouse.Game.Progress;
using Wakehouse.Game.Run;
using Wakehouse.Game.Shared;

namespace Wakehouse.Game.GameFlow;

/// <summary>
/// The menu controller of the one game scene: terms, main menu, difficulty, settings and leaderboard
/// panels, the run start (after an interstitial when one is ready), the end panel, and the three ways
/// back from it, each of which reloads the scene.
/// </summary>
public sealed class InitGameScript : Component
{
    // set with the scene
    public SceneObject? ControllerCanvas;
    public SceneObject? MainMenuPanel;
    public SceneObject? DifficultyPanel;
    public SceneObject? MenuCameras;
    public SceneObject? DiePanel;
    public SceneObject? enemy1;
    public SceneObject? enemy2;
    /// <summary>
    /// GameDayLoop copies this reference into the run in its Start, so it has to be set with the
    /// scene.
    /// </summary>
    public CanvasFader? canvasFader;
    public SceneObject? LeaderboardPanel;
    public SceneObject? LoginPanel;
    public SceneObject? TOS;
    public SceneObject? EndPanel;
    public SceneObject? SettingsPanel;

    private RunState run = null!;
    private GamePlatform Platform = null!;

    /// <summary>This game never runs inside an editor.</summary>
    public static bool IsEditor => false;

    /// <summary>
    /// Registering happens here rather than in Start because GameDayLoop reads run.inGameScript in
    /// its own Start.
    /// </summary>
    protected override void Awake()
    {
        run = Host.Services.Get<RunState>();
        Platform = Host.Services.Get<GamePlatform>();
        run.inGameScript = this;
    }

    protected override void OnDestroy()
    {
        // Only this instance's own registration is cleared, so one already made by another
        // instance stays. The run is null if Awake never ran.
        if (run != null && run.inGameScript == this) run.inGameScript = null;
    }

    protected override void Start()
    {
        ControllerCanvas?.SetActive(false);
        DifficultyPanel?.SetActive(false);
        // The presence of the key decides, not its value.
        if (Settings.HasKey(SettingsKeys.AcceptedTos)) MainMenuPanel?.SetActive(true);
        else TOS?.SetActive(true);
        GameAnalytics.LogEvent(Host, AnalyticsEvents.Localization, Localization.CurrentLanguage);
        Platform.Advertising?.Initialize();
        // A restart skips the menu. This path uses the run.instance and run.EnemyID that
        // GameDayLoop.Start sets, which is why that component's early execution order matters.
        if (SettingsKeys.ReadTextFlag(Settings, SettingsKeys.PlayAgain)) StartGame();
    }

    public void StartGame()
    {
        var ads = Platform.Advertising;
        if (ads == null || !ads.IsInterstitialReady || IsEditor)
        {
            StartNewGame();
            return;
        }
        // The run begins from the ad's callback, so nothing after this call may assume it has
        // started.
        ads.ShowInterstitial(StartNewGame);
    }

    private void StartNewGame()
    {
        // As an ad callback this can arrive after the component was destroyed; the settings and
        // the run must then stay untouched.
        if (IsDestroyed) return;
        HideAll();
        // Has to follow HideAll, which switches this canvas off as well.
        ControllerCanvas?.SetActive(true);
        var director = GetComponent<Timeline>();
        if (director != null) director.Enabled = false;

        // The ids match GameDayLoop.EnemiesOf: 0 is the first enemy, 1 the second, 3 both, and -1
        // neither. Another value leaves both objects as they were.
        switch (run.EnemyID)
        {
            case 0: enemy1?.SetActive(true); enemy2?.SetActive(false); break;
            case 1: enemy1?.SetActive(false); enemy2?.SetActive(true); break;
            case 3: enemy1?.SetActive(true); enemy2?.SetActive(true); break;
            case -1: enemy1?.SetActive(false); enemy2?.SetActive(false); break;
        }
        // A missing or zero difficulty is the tutorial level, which has no enemies whatever the id
        // says, so this must come after the switch.
        if (!Settings.HasKey(SettingsKeys.Difficulty) || Settings.GetInt(SettingsKeys.Difficulty) == 0)
        {
            enemy1?.SetActive(false);
            enemy2?.SetActive(false);
        }

        GameAnalytics.LogEvent(Host, AnalyticsEvents.Start, Settings.GetInt(SettingsKeys.Difficulty));
        // Used up here, otherwise the next plain return to the menu would start a run again.
        SettingsKeys.WriteTextFlag(Settings, SettingsKeys.PlayAgain, false);
        // StartNewDay raises the count itself: from 0 neither its day-2 ad nor its day-3 loss
        // applies, and the run opens on day 1.
        run.CurrentDay = 0;
        run.instance?.StartNewDay();
    }

    /// <summary>
    /// The terms panel is not touched here; AcceptTOS closes it.
    /// </summary>
    public void HideAll()
    {
        ControllerCanvas?.SetActive(false);
        MainMenuPanel?.SetActive(false);
        DifficultyPanel?.SetActive(false);
        MenuCameras?.SetActive(false);
        DiePanel?.SetActive(false);
        LeaderboardPanel?.SetActive(false);
        LoginPanel?.SetActive(false);
        EndPanel?.SetActive(false);
        SettingsPanel?.SetActive(false);
    }

    public void NextScreen()
    {
        if (MainMenuPanel is not { ActiveSelf: true }) return;
        MainMenuPanel.SetActive(false);
        DifficultyPanel?.SetActive(true);
    }

    public void BackScreen()
    {
        // The main menu is the root, so there is nothing to go back to from it.
        if (MainMenuPanel is { ActiveSelf: true }) return;
        if (DifficultyPanel is { ActiveSelf: true })
        {
            MainMenuPanel?.SetActive(true);
            DifficultyPanel.SetActive(false);
        }
        if (LeaderboardPanel is { ActiveSelf: true })
        {
            MainMenuPanel?.SetActive(true);
            LeaderboardPanel.SetActive(false);
            // The login panel is shown on top of the leaderboard, so it leaves together with it.
            LoginPanel?.SetActive(false);
        }
        if (SettingsPanel is { ActiveSelf: true })
        {
            MainMenuPanel?.SetActive(true);
            SettingsPanel.SetActive(false);
        }
    }

    public void ShowSettingsPanel()
    {
        HideAll();
        SettingsPanel?.SetActive(true);
    }

    /// <summary>
    /// A logged-in client gets the board at once. Otherwise a stored account id leads to a login
    /// and a missing one to a registration; without a backend both of those end at the login panel.
    /// </summary>
    public void ShowLeaderboard()
    {
        GameAnalytics.LogEvent(Host, AnalyticsEvents.ShowLeaderboard);
        HideAll();
        LeaderboardPanel?.SetActive(true);
        var backend = Platform.Backend;
        if (backend != null && backend.IsClientLoggedIn())
        {
            Leaderboard.GetLeaderboard(run, LeaderboardType.MonthlyRed);
            GameAnalytics.LogEvent(Host, AnalyticsEvents.LeaderboardClientIsLogged);
            return;
        }
        if (Settings.HasKey(SettingsKeys.PlayerFabId)) LoginWithPlayFab();
        else RegisterPlayfabUser();
    }

    /// <summary>Logs the device's registered account in to the backend; the board follows, or the login panel.</summary>
    public void LoginWithPlayFab()
    {
        var backend = Platform.Backend;
        if (backend == null)
        {
            LoginPanel?.SetActive(true);
            return;
        }
        BackendAccount.LogIn(Host, backend, OnLogin, OnFail);
    }

    /// <summary>Registers the device's account with the backend; registering also logs it in, so the board follows at once.</summary>
    public void RegisterPlayfabUser()
    {
        var backend = Platform.Backend;
        if (backend == null)
        {
            LoginPanel?.SetActive(true);
            return;
        }
        backend.RegisterUser(BackendAccount.RegisterRequest(Host, backend), OnRegister, OnError);
    }

    private void OnRegister(RegisterResult result)
    {
        BackendAccount.Registered(Host, result);
        Leaderboard.GetLeaderboard(run, LeaderboardType.MonthlyRed);
    }

    private void OnError(BackendError error)
    {
        BackendAccount.RegistrationFailed(Host, error);
        // The answer may come after a reload; the failure is still passed on above, but a
        // destroyed menu shows no panel.
        if (!IsDestroyed) LoginPanel?.SetActive(true);
    }

    private void OnLogin(LoginResult result) => Leaderboard.GetLeaderboard(run, LeaderboardType.MonthlyRed);

    private void OnFail(BackendError error)
    {
        Log.Info(error.Message);
        if (!IsDestroyed) LoginPanel?.SetActive(true);
    }

    public void AcceptTOS()
    {
        GameAnalytics.LogEvent(Host, AnalyticsEvents.AcceptedTos);
        Platform.Advertising?.GrantConsent(true);
        // Start looks for this key, so later loads open on the main menu.
        Settings.SetInt(SettingsKeys.AcceptedTos, 1);
        TOS?.SetActive(false);
        MainMenuPanel?.SetActive(true);
    }

    public void OpenURL(string url)
    {
        // A failure to open is only logged, and the event below is sent either way.
        try { Platform.UrlOpener?.Open(url); }
        catch (Exception e) { Log.Info("The address could not be opened: " + e.Message); }
        GameAnalytics.LogEvent(Host, AnalyticsEvents.OpenUrl);
    }

    public void ShowWinPanel()
    {
        EndPanel?.SetActive(true);
        EndPanel?.GetComponent<EndGamePanel>()?.SetPanel("win");
        LetGoOfThePlayer();
    }

    public void ShowLostPanel()
    {
        EndPanel?.SetActive(true);
        EndPanel?.GetComponent<EndGamePanel>()?.SetPanel("die");
        LetGoOfThePlayer();
    }

    /// <summary>
    /// The run is over: the walking controls leave the screen and the mouse is the player's again, so the end
    /// panel's buttons can be clicked. A captured cursor would leave a mouse player only the keyboard.
    /// </summary>
    private void LetGoOfThePlayer()
    {
        ControllerCanvas?.SetActive(false);
        if (Host.FindAnyComponent<FirstPersonController>() is { } controller) controller.MovementEnabled = false;
        // Found by a search of the host, since the player's components are not linked to this one.
        if (Host.FindAnyComponent<FirstPersonLook>() is { } look) look.CursorFree = true;
    }

    public void DieScreen()
    {
        if (DiePanel == null) return;
        DiePanel.SetActive(true);
        var image = DiePanel.GetComponent<Image>();
        if (image != null) StartSequence(FadeImageAlpha(image, 255f, 2f));
    }

    public void PlayAgainWithRestart()
    {
        SettingsKeys.WriteTextFlag(Settings, SettingsKeys.PlayAgain, true);
        GoMainMenuWithReset();
    }

    public void PlayNextWithRestart()
    {
        SettingsKeys.WriteTextFlag(Settings, SettingsKeys.PlayAgain, true);
        int level = Settings.GetInt(SettingsKeys.Difficulty);
        // Level 3 becomes 4 and 4 stays, so 4 is the ceiling.
        if (level <= 3) Settings.SetInt(SettingsKeys.Difficulty, level + 1);
        GoMainMenuWithReset();
    }

    /// <summary>
    /// Reloads the scene and starts a new run one level lower, never below Easy. Both enemies were forced at
    /// Extreme; below it the boy alone hunts, as the difficulty panel would choose.
    /// </summary>
    public void PlayEasierWithRestart()
    {
        SettingsKeys.WriteTextFlag(Settings, SettingsKeys.PlayAgain, true);
        int level = Settings.GetInt(SettingsKeys.Difficulty);
        if (level >= 2) Settings.SetInt(SettingsKeys.Difficulty, level - 1);
        // Reads the level just lowered: from 4 with enemy 3 it is now 3, so the enemy becomes 0.
        // An id of -1 is replaced too, as it would leave the run without a hunter.
        if (Settings.GetInt(SettingsKeys.Enemy) is 3 or -1 && Settings.GetInt(SettingsKeys.Difficulty) is > 0 and < 4) Settings.SetInt(SettingsKeys.Enemy, 0);
        GoMainMenuWithReset();
    }

    /// <summary>
    /// Called on its own it leaves PlayAgain unset, so the reloaded scene stops at the menu.
    /// </summary>
    public void GoMainMenuWithReset() => Host.ReloadScene();

    /// <summary>A cross-fade toward a target alpha on the 0..255 scale: opaque as soon as it passes 1.</summary>
    private IEnumerator<Wait> FadeImageAlpha(Image image, float target, float seconds)
    {
        double start = Time.NowPrecise;
        float from = image.Alpha;
        while (true)
        {
            float t = Math.Clamp((float)((Time.NowPrecise - start) / seconds), 0f, 1f);
            // With a target of 255 and a start of 0, the clamp reaches 1 at t = 1/255, about 0.008
            // s into a 2 s fade.
            image.Alpha = Math.Clamp(from + (target - from) * t, 0f, 1f);
            if (t >= 1) yield break;
            yield return Wait.NextFrame;
        }
    }
}
