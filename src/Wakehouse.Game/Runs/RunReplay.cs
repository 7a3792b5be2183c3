using Wakehouse.Game.Platform;
using Wakehouse.Game.World;
using Wakehouse.Game.Audio;
using Wakehouse.Game.Run;

namespace Wakehouse.Game.Runs;

/// <summary>
/// Plays a run file back through the same input layer a player uses: the scene is built from the recorded seed,
/// settings, run state and clocks, then each recorded frame is stepped on its recorded time step and window size,
/// with the backend's recorded answers handed back on their recorded frames.
/// </summary>
public sealed class RunReplay
{
    private readonly GameHost host;
    private readonly RunFile run;
    private readonly RunPlayback playback;

    private RunReplay(GameHost host, RunFile run)
    {
        this.host = host;
        this.run = run;
        playback = new RunPlayback(run);
    }

    public RunFile Run => run;
    public GameHost Host => host;

    /// <summary>Frames played so far.</summary>
    public int Played => playback.Played;

    public bool Finished => playback.Finished;

    /// <summary>The outcome once the end panel came in the playback; null before.</summary>
    public RunResult? Ended { get; private set; }

    /// <summary>
    /// Builds the recorded scene in <paramref name="host"/> (which must not be recording) and sets its input to the
    /// recording. The host's platform keeps what it has, but its backend answers from the recording.
    /// </summary>
    public static RunReplay Start(GameHost host, RunFile run)
    {
        if (run.Scene != GameScene.Name) throw new RunFileException(RunFileError.Damaged, $"The run file is of a scene the game does not have, '{run.Scene}'.");
        if (run.FrameCount <= 0) throw new RunFileException(RunFileError.Damaged, "The run file holds no frames.");
        var replay = new RunReplay(host, run);
        if (RunRecording.For(host) is { } recording) recording.Paused = true;
        RunSnapshot.Restore(host, run);
        host.Random.Reseed(run.Seed);
        host.Services.Get<GamePlatform>().Backend = new ReplayBackend(host, run, host.Time.FrameCount);
        if (!host.HasScene(GameScene.Name)) host.RegisterScene(GameScene.Name, GameScene.Build);
        RunSnapshot.RestoreInput(host, run);
        replay.watcher = RunEndWatch.Attach(host, replay);
        host.LoadScene(GameScene.Name);
        host.SceneLeaving += replay.SceneLeft;
        host.Input.Source = replay.playback;
        return replay;
    }

    private RunEndWatch? watcher;

    /// <summary>The recorded run left its scene (for the menu, or to play again): it ends there, as its recording did.</summary>
    private void SceneLeft(string next)
    {
        host.SceneLeaving -= SceneLeft;
        Ended ??= RunResult.Of(host, RunOutcome.Unfinished, -1);
    }

    internal void EndPanelCame(bool won)
    {
        if (Ended != null) return;
        Ended = RunResult.Of(host, won ? RunOutcome.Won : RunOutcome.Lost, playback.Played - 1);
    }

    /// <summary>The time step of the frame played last.</summary>
    public float LastDelta { get; private set; }

    /// <summary>Plays one recorded frame; false when there are no more.</summary>
    public bool Step()
    {
        if (!playback.Next(host.Screen, out float delta)) return false;
        LastDelta = delta;
        host.Step(delta);
        return true;
    }

    /// <summary>What the playback came to: the end panel's outcome, or the state after the last frame.</summary>
    public RunResult Result() => Ended ?? RunResult.Of(host, RunOutcome.Unfinished, -1);

    /// <summary>Plays the whole file in a host of its own, headless, as fast as it goes.</summary>
    public static RunResult PlayHeadless(RunFile run, Action<GameHost>? platform = null)
    {
        using var host = new HeadlessHost(new GameHostOptions
        {
            LogToConsole = false,
            CaptureLog = false,
            AssetsDirectory = GameHostOptions.DefaultAssetsDirectory,
            Seed = run.Seed,
            DrawsNothing = true,
        });
        GameSounds.RegisterAll(host.Resources);
        new Run.RunState().Install(host);
        new GamePlatform().Install(host).Analytics = new Unheard();
        platform?.Invoke(host);
        var replay = Start(host, run);
        while (replay.Step()) { }
        return replay.Result();
    }
}

/// <summary>A playback's analytics: what it replays happened once already, and is not counted again.</summary>
public sealed class Unheard : IAnalyticsService
{
    public void LogEvent(string name) { }
}

/// <summary>Tells a playback when its end panel came: the frame the recording ended on.</summary>
internal sealed class RunEndWatch
{
    private readonly RunReplay replay;

    private RunEndWatch(RunReplay replay) => this.replay = replay;

    public static RunEndWatch Attach(GameHost host, RunReplay replay)
    {
        var w = new RunEndWatch(replay);
        host.Services.Add(w);
        return w;
    }

    public static void EndPanel(GameHost host, bool won)
    {
        host.Services.TryGet<RunEndWatch>()?.replay.EndPanelCame(won);
    }
}
