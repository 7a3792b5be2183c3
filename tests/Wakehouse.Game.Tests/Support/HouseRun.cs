using System.Numerics;
using Wakehouse.Engine;
using Wakehouse.Engine.Audio;
using Wakehouse.Engine.UI;
using Wakehouse.Game.Audio;
using Wakehouse.Game.GameFlow;
using Wakehouse.Game.Interaction;
using Wakehouse.Game.Platform;
using Wakehouse.Game.Player;
using Wakehouse.Game.Shared;
using Wakehouse.Game.World;

namespace Wakehouse.Game.Tests;

/// <summary>The real game scene, headless, with a run started at a difficulty and (unless asked not to wait) the player handed control.</summary>
internal sealed class HouseRun : IDisposable
{
    /// <param name="sounds">Registers a silent stand-in for every clip of the game before the house is built, so what plays can be heard (and captioned).</param>
    /// <param name="handOver">Waits for the wake-up to hand the player control; false leaves the test at the run's first frame.</param>
    public HouseRun(int difficulty, int? seed = null, bool sounds = false, int enemy = 0, bool handOver = true)
    {
        var defaults = HeadlessHost.DefaultOptions();
        Host = TestHost.New(new GameHostOptions
        {
            LogToConsole = false,
            CaptureLog = true,
            AssetsDirectory = defaults.AssetsDirectory,
            Seed = seed,
        });
        Host.Settings.SetInt(SettingsKeys.AcceptedTos, 1);
        Host.Settings.SetInt(SettingsKeys.Difficulty, difficulty);
        Host.Settings.SetInt(SettingsKeys.Enemy, enemy);
        Host.Platform().Analytics = Analytics;
        if (sounds)
            foreach (var clip in GameSounds.All) Host.Resources.Register(clip, new SoundClip(clip, new float[2205]));
        Host.RegisterScene(GameScene.Name, GameScene.Build);
        Host.LoadScene(GameScene.Name);
        Host.Step();
        Host.Find(GameDayLoop.MenuCanvasName)!.GetComponent<InitGameScript>()!.StartGame();
        Bot = new HouseBot(this);
        if (!handOver) return;
        Assert.True(Host.StepUntil(() => Controller.MovementEnabled, maxFrames: 60 * 20), "the player was never handed control");
    }

    public HeadlessHost Host { get; }
    public RecordingAnalytics Analytics { get; } = new();
    public HouseBot Bot { get; }

    public SceneObject Body => Host.Find(PlayerBuilder.BodyName)!;
    public PlayerHand Hand => Body.GetComponent<PlayerHand>()!;
    public FirstPersonController Controller => Body.GetComponent<FirstPersonController>()!;
    public FirstPersonLook Look => Body.GetComponent<FirstPersonLook>()!;
    public SceneObject Obj(string name) => Host.Find(name) ?? throw new InvalidOperationException($"'{name}' is not in the house");
    public PickableObject Item(string name) => Obj(name).GetComponent<PickableObject>()!;
    public PuzzleToSolve Fixture(string name) => Obj(name).GetComponent<PuzzleToSolve>()!;
    public OpenObject Openable(string name) => Obj(name).GetComponent<OpenObject>()!;
    public ExitDoorPuzzle RedLocks => Obj("FrontDoorLocks").GetComponent<ExitDoorPuzzle>()!;
    public CodeLock Keypad => Obj("Keypad").GetComponent<CodeLock>()!;
    public Button HandButton => Hand.handButton!.GetComponent<Button>()!;
    public string HandLabel => Hand.handButton!.ActiveSelf ? Hand.handButtonText!.Content : "";
    public bool Won => Host.Find("WinPanel") != null;

    public void Dispose() => Host.Dispose();
}
