using Wakehouse.Game.Platform;
using Wakehouse.Game.World;
using Wakehouse.Game.Menu;
using Wakehouse.Game.Run;
using Wakehouse.Game.Shared;

namespace Wakehouse.Game.Runs;

/// <summary>
/// Records every run of the game scene: from the scene's build (its seed, the settings and run state it was built
/// with, the clocks) through the menu and the day's first frame to the end panel, each frame's input and the
/// backend's answers. A recording in which no run started is dropped; one that reached its end panel, or was
/// left mid-run, goes to the run library.
/// </summary>
public sealed class RunRecording
{

    private readonly GameHost host;
    private RunFile? run;
    private RunRecorder? recorder;
    private long firstFrame;

    private RunRecording(GameHost host, RunLibrary? library)
    {
        this.host = host;
        Library = library;
        host.SceneBuilding += OnSceneBuilding;
        // a run left for the menu ends while its house still stands, so its end is the state a playback comes to
        host.SceneLeaving += _ => Finish(RunOutcome.Unfinished);
    }

    /// <summary>Records the host's runs from its next scene load on; a null library keeps only <see cref="Last"/>.</summary>
    public static RunRecording Install(GameHost host, RunLibrary? library)
    {
        var recording = new RunRecording(host, library);
        host.Services.Add(recording);
        return recording;
    }

    public static RunRecording? For(GameHost host) => host.Services.TryGet<RunRecording>();

    public RunLibrary? Library { get; }

    /// <summary>Wait on the main thread for a backend answer that is due, so that a script or a headless run repeats exactly.</summary>
    public bool WaitsForAnswers { get; set; }

    /// <summary>True from a scene's build to its end panel.</summary>
    public bool IsRecording => run != null && recorder != null;

    /// <summary>The last finished run as its file's bytes, made once.</summary>
    public byte[]? LastBytes => Last == null ? null : lastBytes ??= Last.ToBytes();

    private byte[]? lastBytes;

    /// <summary>The run being recorded, null between recordings.</summary>
    public RunFile? Current => run;

    /// <summary>The last run that was finished (its end panel came, or it was left), and where it was kept.</summary>
    public RunFile? Last { get; private set; }
    public string? LastPath { get; private set; }

    /// <summary>The recorded frame now being played, counted from the scene's build.</summary>
    public int Frame => (int)(host.Time.FrameCount - firstFrame);

    private RunFile? watchRequest;

    /// <summary>Asks the program to show a run in the window (the end panel's replay, a saved run of the menu).</summary>
    public void RequestWatch(RunFile run) => watchRequest = run;

    /// <summary>The run the game asked to watch, once; null when it asked for none.</summary>
    public RunFile? TakeWatchRequest()
    {
        var run = watchRequest;
        watchRequest = null;
        return run;
    }

    /// <summary>While set (a run is being watched), scene loads start no recording.</summary>
    public bool Paused { get; set; }

    private void OnSceneBuilding(string scene)
    {
        Finish(RunOutcome.Unfinished);
        if (scene != GameScene.Name || Paused) return;
        // the first scene of a host plays its seed as it was given; every later one draws a seed of its own from it
        if (host.Random.Draws != 0) host.Random.Reseed(host.Random.Range(int.MinValue, int.MaxValue));
        run = new RunFile
        {
            GameVersion = Menu.Version.Application,
            Scene = scene,
            Seed = host.Random.Seed,
            Level = host.Settings.GetInt(SettingsKeys.Difficulty),
            EnemyId = host.Settings.GetInt(SettingsKeys.Enemy),
        };
        RunSnapshot.Write(host, run.Values);
        RunSnapshot.WriteInput(host, run.Values);
        firstFrame = host.Time.FrameCount;
        recorder = new RunRecorder();
        host.Recorder = recorder;
        var platform = host.Services.Get<GamePlatform>();
        if (platform.Backend is RecordingBackend wrapped) platform.Backend = wrapped.Inner;
        if (platform.Backend != null) platform.Backend = new RecordingBackend(host, platform.Backend, this);
    }

    internal void Answered(RunAnswer answer)
    {
        if (run != null && recorder != null) run.Answers.Add(answer);
    }

    /// <summary>Day 1 begins: the recording is of a run from here on.</summary>
    public void RunStarted()
    {
        if (run == null || run.StartFrame >= 0) return;
        run.StartFrame = Frame;
        run.Level = host.Settings.GetInt(SettingsKeys.Difficulty);
        run.EnemyId = host.Services.Get<Run.RunState>().EnemyID;
    }

    /// <summary>The end panel came: the run is recorded up to this frame and kept.</summary>
    public void RunEnded(bool won) => Finish(won ? RunOutcome.Won : RunOutcome.Lost);

    /// <summary>The program ends: a run under way is kept as it stands.</summary>
    public void Quit() => Finish(RunOutcome.Unfinished);

    private void Finish(RunOutcome outcome)
    {
        var finished = run;
        var frames = recorder;
        if (finished == null || frames == null) return;
        run = null;
        recorder = null;
        if (host.Recorder == frames) host.Recorder = null;
        if (finished.StartFrame < 0) return;
        RunResult.Fill(finished, host, outcome, frames.FrameCount);
        finished.FrameCount = frames.FrameCount;
        finished.Frames = frames.Frames();
        Last = finished;
        lastBytes = null;
        LastPath = Library?.Keep(finished, LastBytes!);
    }
}
