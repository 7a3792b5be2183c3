using Wakehouse.Desktop.Rendering;
using Wakehouse.Engine;
using Wakehouse.Engine.Runs;
using Wakehouse.Game.Platform;
using Wakehouse.Game.Runs;

namespace Wakehouse.Desktop.Modes;

/// <summary>
/// Runs a <see cref="ReplayWatch"/> in the player's window: for `--replay FILE`, or when the game asks for one (the
/// end panel's "Watch the replay", a saved run from the menu). While the run plays the settings store is lent
/// (nothing the playback does reaches the player's settings), the backend answers from the recording, analytics
/// hear nothing, secrets stay in memory and no new run is recorded; leaving puts all of it back and builds the game scene again.
/// </summary>
public sealed class ReplayWatching(GameHost host, FrameRenderer renderer, IInputSource devices, bool quitOnLeave)
{
    private ReplayWatch? watch;
    private IGameBackendClient? backend;
    private IAnalyticsService? analytics;
    private ISecretStore? secrets;

    public ReplayWatch? Current => watch;

    /// <summary>Starts watching <paramref name="run"/>; a run that cannot be played is logged and the game goes on.</summary>
    public bool Start(RunFile run)
    {
        var platform = host.Services.Get<GamePlatform>();
        backend = platform.Backend;
        analytics = platform.Analytics;
        secrets = platform.Secrets;
        platform.Analytics = new Unheard();
        // a run's settings may lack the player's account, and the profile would make one: never over the player's own password
        platform.Secrets = new InMemorySecretStore();
        host.Settings.Lend();
        try
        {
            watch = new ReplayWatch(host, renderer, RunReplay.Start(host, run), Leave)
            {
                // the same line --headless prints, so a window's playback can be held to a headless one
                Ended = result => Console.WriteLine("replay: " + result.ToJson()),
            };
            return true;
        }
        catch (RunFileException e)
        {
            host.Log.Error($"The run cannot be played: {e.Message}");
            Restore();
            return false;
        }
    }

    /// <summary>One frame of the window: true while a replay is being watched (the loop steps nothing itself then).</summary>
    public bool Frame(float frameTime)
    {
        if (watch == null && RunRecording.For(host)?.TakeWatchRequest() is { } asked) Start(asked);
        if (watch == null) return false;
        try { watch.Frame(frameTime); }
        catch (RunFileException e)
        {
            host.Log.Error($"The run stopped playing: {e.Message}");
            Leave();
        }
        return true;
    }

    private void Leave()
    {
        watch = null;
        renderer.OnTop = null;
        if (quitOnLeave)
        {
            host.Screen.Quit();
            return;
        }
        Restore();
        host.LoadScene(Game.World.GameScene.Name);
    }

    private void Restore()
    {
        var platform = host.Services.Get<GamePlatform>();
        platform.Backend = backend;
        platform.Analytics = analytics;
        if (secrets != null) platform.Secrets = secrets;
        host.Settings.Return();
        host.Input.ReleaseAll();
        host.Input.Source = devices;
        if (RunRecording.For(host) is { } recording) recording.Paused = false;
    }
}
