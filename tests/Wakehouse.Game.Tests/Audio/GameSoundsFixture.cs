using Wakehouse.Engine;
using Wakehouse.Game.Audio;

namespace Wakehouse.Game.Tests.Audio;

/// <summary>The game's clips, made once for all the tests that listen to them.</summary>
public sealed class GameSoundsFixture
{
    public GameSoundsFixture() => GameSounds.RegisterAll(Resources);

    public ResourceRegistry Resources { get; } = new();
}
