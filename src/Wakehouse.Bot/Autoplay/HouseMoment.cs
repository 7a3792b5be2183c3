using System.Numerics;

namespace Wakehouse.Bot.Autoplay;

/// <summary>
/// A named moment of a run that `--at` starts in: the level, where the player stands and what the eyes look
/// at, what the hand carries, and what must already be done there.
/// </summary>
/// <param name="Name">The name `--at` takes.</param>
/// <param name="Level">The difficulty the run plays at (0 is the Ghost tutorial).</param>
/// <param name="Stand">The floor point the body stands on.</param>
/// <param name="LookAt">The point the eyes look at, found in the built house.</param>
/// <param name="Carry">The item in the hand, by its name in the house; null for empty hands.</param>
/// <param name="First">What is done before the player takes over (power, a tutorial step); null for nothing.</param>
/// <param name="Enemy">The enemy in the house (as the settings name it: 0 the boy, 1 the woman, 3 both), or <see cref="HouseMoments.NoEnemy"/>.</param>
public sealed record HouseMoment(
    string Name,
    int Level,
    Func<GameHost, Vector3> Stand,
    Func<GameHost, Vector3> LookAt,
    string? Carry = null,
    Action<GameHost>? First = null,
    int Enemy = HouseMoments.NoEnemy);
