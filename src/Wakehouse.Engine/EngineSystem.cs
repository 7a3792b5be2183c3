namespace Wakehouse.Engine;

/// <summary>A service of the engine (physics, navigation, animation, audio, UI, rendering) with hooks into the frame.</summary>
public abstract class EngineSystem
{
    protected EngineSystem(GameHost host) => Host = host;

    public GameHost Host { get; }

    /// <summary>After input, before the fixed steps (UI pointer handling).</summary>
    protected internal virtual void FrameStart() { }

    /// <summary>Once per fixed step, before the components' fixed-step callbacks.</summary>
    protected internal virtual void FixedStep(float dt) { }

    /// <summary>After the per-frame callbacks and timed sequences, before rendering (agents, animation, audio).</summary>
    protected internal virtual void LateFrame(float dt) { }

    /// <summary>Every scene object is about to be destroyed for a scene load.</summary>
    protected internal virtual void SceneUnloading() { }

    /// <summary>A new scene has been built and woken.</summary>
    protected internal virtual void SceneLoaded() { }
}
