using System.Numerics;
using Wakehouse.Engine.Animation;
using Wakehouse.Game.Platform;

namespace Wakehouse.Game;

/// <summary>
/// The day cycle: up to three days in the house. A bite ends the day (death, five seconds, back to the
/// start, the next day); the third bite loses the run; an exit wins it. Its entry points are static so
/// that any component can call them; the run's static state outlives a scene reload.
/// </summary>
[ExecutionOrder(-100)]
public sealed class GameDayLoop : Component
{
    public const string MenuCanvasName = "MainMenuCanvas";
    public const string YouDiedKey = "MenuUI/YouDied";
    public const float DeathSeconds = 5f;

    public static CanvasFader? canvasFader;
    public static GameDayLoop? instance;
    public static InitGameScript? inGameScript;

    /// <summary>The level the enemies follow for their speed and bite.</summary>
    public static int Dificulty;

    public static int EnemyID;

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

    private bool dying;

    /// <summary>From a bite until the next day has started or the run is lost.</summary>
    public bool IsDying => dying;

    protected override void Start()
    {
        instance = this;
        inGameScript = Host.Find(MenuCanvasName)?.GetComponent<InitGameScript>();
        canvasFader = inGameScript?.canvasFader;
        canvasFader?.SceneObject.SetActive(false);
        var body = Body;
        if (body != null)
        {
            playerInitialPozition = body.LocalPosition;
            playerInitialRotation = body.LocalRotation;
        }
        EnemyID = Settings.GetInt(SettingsKeys.Enemy);
        // after play-next the stored level was raised: the enemies follow it like everything else
        Dificulty = Settings.GetInt(SettingsKeys.Difficulty);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private Transform? Body => PlayerHeadAnimator?.SceneObject.Parent?.Transform;

    // ---- entry points ----

    /// <summary>A bite. One death costs one day: a second bite while dying does nothing.</summary>
    public static void EndDay()
    {
        var loop = instance;
        if (loop == null || loop.dying) return;
        loop.dying = true;
        loop.StartSequence(loop.ReloadGame());
        GameAnalytics.LogEvent(loop.Host, AnalyticsEvents.EndDay, SettingsInGame.CurrentDay);
    }

    public static void WinGame()
    {
        var loop = instance;
        loop?.StartSequence(loop.Win());
    }

    public static void LostGame()
    {
        var loop = instance;
        if (loop == null) return;
        loop.dying = false;
        canvasFader?.SceneObject.SetActive(false);
        loop.StartSequence(loop.Lost());
    }

    public static void StartNewDay()
    {
        var loop = instance;
        if (loop == null) return;
        canvasFader?.SwitchControls(false);
        if (SettingsInGame.CurrentDay == 3)
        {
            LostGame();
            return;
        }
        var ads = GamePlatform.For(loop.Host).Advertising;
        if (SettingsInGame.CurrentDay == 2 && ads is { IsInterstitialReady: true })
        {
            InterstitialCallback();
            ads.ShowInterstitial(null);
            return;
        }
        InterstitialCallback();
    }

    /// <summary>The day start proper: the next day's number and its caption fading away.</summary>
    public static void InterstitialCallback()
    {
        var loop = instance;
        if (loop == null) return;
        loop.dying = false;
        SettingsInGame.CurrentDay++;
        if (canvasFader == null) return;
        // the hand-over at the end of the fade lets them go again
        loop.HoldEnemies();
        canvasFader.SceneObject.SetActive(true);
        var settings = loop.Settings;
        string caption = settings.HasKey(SettingsKeys.Difficulty) && settings.GetInt(SettingsKeys.Difficulty) != 0
            ? "Day " + SettingsInGame.CurrentDay.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : "Welcome";
        canvasFader.Fade(caption, false);
    }

    /// <summary>The morning's hand-over is done: the player can move, and the enemies may set off.</summary>
    public static void PlayerHasControl()
    {
        var loop = instance;
        if (loop == null) return;
        loop.ZombieScript?.SetOff();
        loop.MabrelScript?.SetOff();
    }

    // ---- sequences ----

    private IEnumerator<Wait> ReloadGame()
    {
        canvasFader?.SwitchControls(false);
        PlayerHeadAnimator?.Play(nameof(AnimationsTypes.Death));
        Controler?.ResetController();
        canvasFader?.Fade(Localization.Translate(YouDiedKey), true);
        yield return Wait.Seconds(DeathSeconds);

        var body = Body;
        if (body != null) body.SetLocalPose(playerInitialPozition, playerInitialRotation);
        // the bite dragged the eyes to the enemy's face: the new day wakes looking straight ahead
        Controler?.ResetController();
        StartNewDay();
        foreach (var enemy in EnemiesOf(EnemyID))
        {
            enemy.RestartPosition();
            enemy.RestartCharacter();
        }
    }

    private IEnumerator<Wait> Lost()
    {
        SwitchEnemiesOff();
        SilenceHints();
        inGameScript?.ShowLostPanel();
        GameAnalytics.LogEvent(Host, AnalyticsEvents.LostGame, Settings.GetInt(SettingsKeys.Difficulty));
        yield break;
    }

    private IEnumerator<Wait> Win()
    {
        SwitchEnemiesOff();
        SilenceHints();
        inGameScript?.ShowWinPanel();
        GameAnalytics.LogEvent(Host, AnalyticsEvents.WinGame, Settings.GetInt(SettingsKeys.Difficulty));
        yield break;
    }

    // The end page is the last word: a hint left over from the last room would lie over its title.
    private void SilenceHints()
    {
        if (HintsMaster.UiHints is { IsDestroyed: false } hints && hints.Host == Host) hints.Silence();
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
