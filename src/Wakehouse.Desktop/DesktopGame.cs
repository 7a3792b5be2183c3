using Wakehouse.Desktop.Audio;
using Wakehouse.Desktop.Input;
using Wakehouse.Desktop.Modes;
using Wakehouse.Desktop.Rendering;
using Wakehouse.Engine;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Wakehouse.Desktop;

/// <summary>
/// The game in a window: opens it, sets up the host (its data folder, sound, renderer, input, platform and first
/// scene) and the modes the command line asked for, hands it to the <see cref="PlayerLoop"/>, and closes it.
/// </summary>
public sealed class DesktopGame(DesktopOptions options)
{
    public const string Title = "Wakehouse";
    public const int StartWidth = 1280;
    public const int StartHeight = 720;

    /// <summary>What the window library writes to the console: its warnings and worse.</summary>
    public const RL.TraceLogLevel TraceLevel = RL.TraceLogLevel.Warning;

    public int Run()
    {
        Engine.Runs.RunFile? replay = null;
        if (options.Replay is string path)
        {
            try { replay = Engine.Runs.RunFile.Load(path); }
            catch (Engine.Runs.RunFileException e)
            {
                Console.Error.WriteLine($"Wakehouse: {path} is refused: {e.Message}");
                return ExitCodes.BadRunFile;
            }
        }
        this.replay = replay;

        // a route (and the benchmark's walk) starts from the terms panel of a data folder of its own, unless told
        // which to use; a run started at a moment writes its settings, so it too keeps off the player's data
        bool route = RouteRun.Asked(options);
        bool scripted = route || options.BenchFrames != null || options.At != null || replay != null;
        string? scratch = scripted && options.DataDirectory == null ? Directory.CreateTempSubdirectory("wakehouse-autoplay-").FullName : null;
        string dataDirectory = scratch ?? DataFolder.Resolve(options.DataDirectory);
        // a scratch folder goes with the run, and its profile would help no later start
        if (scratch == null) StartupProfile.Start(dataDirectory);
        // The sounds are made on the worker threads while the window opens, which waits on the display and
        // the driver and keeps one thread busy at most; the game takes them once its host is there.
        var sounds = Task.Run(() =>
        {
            var made = new Engine.ResourceRegistry();
            Game.Audio.GameSounds.RegisterAll(made);
            return made;
        });
        try
        {
            return Run(dataDirectory, route, scripted, sounds);
        }
        finally
        {
            if (scratch != null) TryDelete(scratch);
        }
    }

    private Engine.Runs.RunFile? replay;

    private int Run(string dataDirectory, bool route, bool scripted, Task<Engine.ResourceRegistry> sounds)
    {
        // The house is built on a worker while the window opens: nothing of the host, its services or the first
        // scene touches the window, the driver or the sound device. The host comes first, so the renderer and
        // the sound device can be made while the worker goes on with the services and the scene.
        var hostMade = new TaskCompletionSource<GameHost>(TaskCreationOptions.RunContinuationsAsynchronously);
        var building = Task.Run(() => Build(dataDirectory, route, scripted, sounds, hostMade));
        SetTraceLogLevel(TraceLevel);
        SetConfigFlags(RL.ConfigFlags.ResizableWindow | RL.ConfigFlags.VSyncHint);
        InitWindow(StartWidth, StartHeight, Title);
        try
        {
            return Run(dataDirectory, route, hostMade.Task.GetAwaiter().GetResult(), building);
        }
        finally
        {
            // the worker's host (or its failure) once the worker is done with it
            building.GetAwaiter().GetResult().Host.Dispose();
        }
    }

    private int Run(string dataDirectory, bool route, GameHost host, Task<Built> building)
    {
        if (!IsWindowReady())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return ExitCodes.Failure;
        }
        if (host.UI.Font is not { } interfaceFont)
        {
            Console.Error.WriteLine($"Wakehouse cannot read its font {Path.Combine(host.Options.AssetsDirectory ?? "assets", Engine.UI.FontMetrics.InterfaceFont)}; install the game again.");
            CloseWindow();
            return ExitCodes.Failure;
        }
        // Escape belongs to the game (pause), not to closing the window.
        SetExitKey(RL.KeyboardKey.Null);
        SetWindowMinSize(320, 180);
        var sound = AudioDevice.Open(host.Log) ? RaylibAudioBackend.OnOpenDevice(host.Log) : null;
        var renderer = new FrameRenderer(interfaceFont, options.PixelScale, DesktopOptions.DefaultLines);
        renderer.Scene.Lighting = options.Lighting;
        renderer.Scene.LightMaps.Cache = new LightMapCache(Path.Combine(dataDirectory, LightMapCache.FolderName));
        renderer.Scene.LightMaps.Log = host.Log;
        var screenshot = Screenshot.For(options, renderer);
        try
        {
            var (_, devices, bot, recording) = building.GetAwaiter().GetResult();
            // no scene plays a sound before its first frame, so the device may join once the house is built
            host.Audio.Backend = (Engine.Audio.IAudioBackend?)sound ?? new Engine.Audio.SilentAudioBackend();
            host.Audio.Preload(host.Resources);
            host.Renderer = renderer;
            var watching = new ReplayWatching(host, renderer, devices, quitOnLeave: replay != null);
            if (replay != null && !watching.Start(replay))
            {
                Console.Error.WriteLine($"Wakehouse: {options.Replay} cannot be played.");
                return ExitCodes.BadRunFile;
            }
            var timings = RunTimings.For(options, host.Services.Get<Game.Run.RunState>());
            if (options.BenchFrames is int benchFrames) return new DrawBench(host, renderer, timings!, benchFrames).Run();

            var loop = new PlayerLoop(host, renderer)
            {
                Frames = options.Frames,
                Timings = timings,
                Route = route ? new RouteRun(host, bot!, options.Autoplay!, screenshot) : null,
                Handover = !route && bot != null ? new ScriptHandover(host.Log, bot, options.Autoplay!) : null,
                Screenshot = screenshot,
                Collections = new PlayCollections(),
                Watching = options.At == null && options.BenchFrames == null ? watching : null,
            };
            int? ended = loop.Run();
            recording!.Quit();
            timings?.Report(Console.Out);
            if (ended is int code) return code;
            screenshot?.KeepFinalState(host);
        }
        finally
        {
            host.Renderer = null;
            renderer.Dispose();
            host.Audio.Backend = new Engine.Audio.SilentAudioBackend();
            sound?.Dispose();
            CloseWindow();
        }
        return screenshot?.Verdict() ?? ExitCodes.Success;
    }

    /// <summary>The host with its run, sounds, services and input, and the scene the run starts in (but a replay's, which needs the renderer).</summary>
    private Built Build(string dataDirectory, bool route, bool scripted, Task<Engine.ResourceRegistry> sounds, TaskCompletionSource<GameHost> hostMade)
    {
        GameHost host;
        try
        {
            host = new GameHost(new GameHostOptions
            {
                DataDirectory = dataDirectory,
                // a route plays the seed its tests play, so the window shows the run the tests passed
                Seed = options.Seed ?? (scripted ? Bot.Autoplay.AutoplayScripts.DefaultSeed : null),
            });
        }
        catch (Exception e)
        {
            hostMade.SetException(e);
            throw;
        }
        hostMade.SetResult(host);
        var devices = new RaylibInput();
        if (host.UI.Font == null) return new Built(host, devices, null, null);
        try
        {
            // the run this window plays, kept across its scene loads
            new Game.Run.RunState().Install(host);
            var made = sounds.GetAwaiter().GetResult();
            foreach (var name in made.Names) host.Resources.Register(name, made.Load<object>(name)!);
            // a route plays alone; a script plays beside the player's devices
            var bot = options.Autoplay is string script ? Bot.Autoplay.AutoplayScripts.Player(host, route ? null : devices, script) : null;
            host.Input.Source = (IInputSource?)bot ?? devices;
            Services.DefaultPlatform.Install(host, options.BackendAddress);
            var recording = Game.Runs.RunRecording.Install(host, Game.Runs.RunLibrary.In(dataDirectory, host.Log));
            // a script repeats only when the backend's answers come on the frames its steps fix
            recording.WaitsForAnswers = bot != null || options.At != null;
            DesktopScenes.Register(host);
            if (options.At is string at)
            {
                var moment = Bot.Autoplay.HouseMoments.Named(at)!;
                host.RegisterScene(Bot.Autoplay.HouseMoments.SceneName, h => Bot.Autoplay.HouseMoments.Build(h, moment));
                host.LoadScene(Bot.Autoplay.HouseMoments.SceneName);
            }
            else if (replay == null) host.LoadScene(options.Scene);
            return new Built(host, devices, bot, recording);
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    /// <summary>What the worker built while the window opened; the recording is null when the host has no font to go on with.</summary>
    private sealed record Built(GameHost Host, RaylibInput Devices, Bot.Autoplay.AutoplayInput? Bot, Game.Runs.RunRecording? Recording);

    private static void TryDelete(string directory)
    {
        try
        {
            Directory.Delete(directory, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
