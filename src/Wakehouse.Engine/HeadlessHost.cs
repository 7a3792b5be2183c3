using System.Diagnostics;

namespace Wakehouse.Engine;

/// <summary>A host without a window: frames of a fixed length, driven by a test, a bot or a benchmark.</summary>
public sealed class HeadlessHost : GameHost
{
    public HeadlessHost(GameHostOptions? options = null) : base(options ?? DefaultOptions())
    {
        Input.Source = SimulatedInput;
    }

    /// <summary>In memory, captured log, the program's assets when it has any (engine tests have none).</summary>
    public static GameHostOptions DefaultOptions() => new()
    {
        LogToConsole = false,
        CaptureLog = true,
        AssetsDirectory = Directory.Exists(GameHostOptions.DefaultAssetsDirectory) ? GameHostOptions.DefaultAssetsDirectory : null,
    };

    public float FrameTime { get; set; } = 1f / 60f;

    public SimulatedInput SimulatedInput { get; } = new();

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Step(FrameTime);
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of real (unscaled) frame time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(frames);
    }

    /// <summary>
    /// Steps until the condition holds; false when it did not within the frame limit, or within the wall-clock limit
    /// when one is given. Only a wait on another thread needs the wall clock: a busy machine steps the game slower,
    /// never differently, so a game-time wait is bounded by its frames alone.
    /// </summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 36000, double timeoutSeconds = double.PositiveInfinity)
    {
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(FrameTime);
            if (clock.Elapsed.TotalSeconds > timeoutSeconds) return condition();
        }
        return condition();
    }
}
