namespace Wakehouse.Engine.Audio;

/// <summary>The audio sources of the scene and the device (or silent backend) they play through.</summary>
public sealed class AudioSystem : EngineSystem
{
    public AudioSystem(GameHost host) : base(host) { }
}
