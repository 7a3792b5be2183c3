using System.Numerics;
using Wakehouse.Engine.Animation;
using Wakehouse.Game.Enemies;
using Wakehouse.Game.Platform;
using Wakehouse.Game.Player;
using Wakehouse.Game.Run;
using Wakehouse.Game.Shared;

namespace Wakehouse.Game.GameFlow;

/// <summary>
/// The day cycle: up to three days in the house. A bite ends the day (death, five seconds, back to the
/// start, the next day); the third bite loses the run; an exit wins it. A bite, an escape and a lost run
/// reach it through the run's events; the run's state lives in the host's <see cref="RunState"/>, which
/// outlives a scene reload.
/// </summary>
[ExecutionOrder(-100)]
public sealed class GameDayLoop : Component
{
    public const string MenuCanvasName = "MainMenuCanvas";
    public const string YouDiedKey = "MenuUI/YouDied";
    public const float DeathSeconds = 5f;

    // set with the scene
    public ClipAnimation? PlayerHeadAnimator;
    public CharacterMovementNavmesh? ZombieScript;
    public CharacterMovementNavmesh? MabrelScript;
    public FirstPersonController? Controler;

    // set by the code
    public Vector3 playerInitialPozition;

    // A bite turns the body to face the enemy. The house is built with the body turned towards the
    // bedroom door, and the wake-up on the pillow is laid out for that, so the day puts back that
    // turn rather than no turn at all.
    private Quaternion playerInitialRotation = Quaternion.Identity;

    private RunState run = null!;
    private GamePlatform platform = null!;
    private bool dying;
    private bool won;
    private TimedSequence? reload;

    /// <summary>From a bite until the next day has started or the run is lost.</summary>
    public bool IsDying => dying;

    /// <summary>From the escape on: nothing that comes after it, a bite or its reload, takes the run back.</summary>
    public bool IsWon => won;

    protected override void Awake()
    {
        run = Host.Services.Get<RunState>();
        platform = Host.Services.Get<GamePlatform>();
    }

    protected override void Start()
    {
        run.instance = this;
        run.DayEnded += EndDay;
        run.RunWon += WinGame;
        run.RunLost += LostGame;
        run.canvasFader = run.inGameScript?.canvasFader;
        run.canvasFader?.SceneObject.SetActive(false);
        var body = Body;
        if (body != null)
        {
            playerInitialPozition = body.LocalPosition;
            playerInitialRotation = body.LocalRotation;
        }
        run.EnemyID = Settings.GetInt(SettingsKeys.Enemy);
        // after play-next the stored level was raised: the enemies follow it like everything else
        run.Dificulty = Settings.GetInt(SettingsKeys.Difficulty);
    }

    protected override void OnDestroy()
    {
        if (run == null) return;
        run.DayEnded -= EndDay;
        run.RunWon -= WinGame;
        run.RunLost -= LostGame;
        if (run.instance == this) run.instance = null;
    }

    private Transform? Body => PlayerHeadAnimator?.SceneObject.Parent?.Transform;

    // ---- entry points ----

    /// <summary>A bite. One death costs one day: a second bite while dying does nothing.</summary>
    public void EndDay()
    {
        if (dying || won) return;
        dying = true;
        reload = StartSequence(ReloadGame());
        GameAnalytics.LogEvent(Host, AnalyticsEvents.EndDay, run.CurrentDay);
    }

    /// <summary>The escape. A bite in the same moment loses to it: its reload is called off, so no new day and no lost page follow.</summary>
    public void WinGame()
    {
        if (won) return;
        won = true;
        dying = false;
        StopSequence(reload);
        reload = null;
        // the bite's "You died" would otherwise stay over the win page
        run.canvasFader?.SceneObject.SetActive(false);
        StartSequence(Win());
    }

    public void LostGame()
    {
        if (won) return;
        dying = false;
        run.canvasFader?.SceneObject.SetActive(false);
        StartSequence(Lost());
    }

    public void StartNewDay()
    {
        if (won) return;
        run.canvasFader?.SwitchControls(false);
        if (run.CurrentDay == 3)
        {
            LostGame();
            return;
        }
        var ads = platform.Advertising;
        if (run.CurrentDay == 2 && ads is { IsInterstitialReady: true })
        {
            InterstitialCallback();
            ads.ShowInterstitial(null);
            return;
        }
        InterstitialCallback();
    }

    /// <summary>The day start proper: the next day's number and its caption fading away.</summary>
    public void InterstitialCallback()
    {
        dying = false;
        run.CurrentDay++;
        if (run.canvasFader == null) return;
        // the hand-over at the end of the fade lets them go again
        HoldEnemies();
        run.canvasFader.SceneObject.SetActive(true);
        var settings = Settings;
        string caption = settings.HasKey(SettingsKeys.Difficulty) && settings.GetInt(SettingsKeys.Difficulty) != 0
            ? "Day " + run.CurrentDay.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : "Welcome";
        run.canvasFader.Fade(caption, false);
    }

    /// <summary>The morning's hand-over is done: the player can move, and the enemies may set off.</summary>
    public void PlayerHasControl()
    {
        ZombieScript?.SetOff();
        MabrelScript?.SetOff();
    }

    // ---- sequences ----

    private IEnumerator<Wait> ReloadGame()
    {
        run.canvasFader?.SwitchControls(false);
        PlayerHeadAnimator?.Play(nameof(AnimationsTypes.Death));
        Controler?.ResetController();
        run.canvasFader?.Fade(Localization.Translate(YouDiedKey), true);
        yield return Wait.Seconds(DeathSeconds);

        var body = Body;
        if (body != null) body.SetLocalPose(playerInitialPozition, playerInitialRotation);
        // the bite dragged the eyes to the enemy's face: the new day wakes looking straight ahead
        Controler?.ResetController();
        StartNewDay();
        foreach (var enemy in EnemiesOf(run.EnemyID))
        {
            enemy.RestartPosition();
            enemy.RestartCharacter();
        }
    }

    private IEnumerator<Wait> Lost()
    {
        SwitchEnemiesOff();
        SilenceHints();
        run.inGameScript?.ShowLostPanel();
        GameAnalytics.LogEvent(Host, AnalyticsEvents.LostGame, Settings.GetInt(SettingsKeys.Difficulty));
        yield break;
    }

    private IEnumerator<Wait> Win()
    {
        SwitchEnemiesOff();
        SilenceHints();
        run.inGameScript?.ShowWinPanel();
        GameAnalytics.LogEvent(Host, AnalyticsEvents.WinGame, Settings.GetInt(SettingsKeys.Difficulty));
        yield break;
    }

    // The end page is the last word: a hint left over from the last room would lie over its title.
    private void SilenceHints()
    {
        if (run.UiHints is { IsDestroyed: false } hints && hints.Host == Host) hints.Silence();
    }

    // Both, whichever are in the run: an enemy that is switched off does nothing with the hold.
    private void HoldEnemies()
    {
        ZombieScript?.WaitAtStart();
        MabrelScript?.WaitAtStart();
    }

    private void SwitchEnemiesOff()
    {
        ZombieScript?.SceneObject.SetActive(false);
        MabrelScript?.SceneObject.SetActive(false);
    }

    private IEnumerable<CharacterMovementNavmesh> EnemiesOf(int enemyId)
    {
        if ((enemyId == 0 || enemyId == 3) && ZombieScript != null) yield return ZombieScript;
        if ((enemyId == 1 || enemyId == 3) && MabrelScript != null) yield return MabrelScript;
    }
}
