/*
 * Selects which entering bodies CheckpointHit lets advance the tutorial.
 */
namespace Wakehouse.Game.Guidance;

public enum CheckpointTipe
{
    CheckpointA = 0,
    CheckpointB = 1,
    CheckpointC = 2,
}
