using Wakehouse.Engine;
using Wakehouse.Engine.Audio;
using Wakehouse.Game.Audio;

namespace Wakehouse.Game.Tests;

/// <summary>Every clip name of the game as a short tone: the components find their clips without the synthesis.</summary>
internal static class QuietSounds
{
    public static void Register(ResourceRegistry resources)
    {
        foreach (var name in GameSounds.All) resources.Register(name, new SoundClip(name, new float[2205], 22050));
    }
}
