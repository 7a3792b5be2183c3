/*
 * Advances the tutorial when a fitting collider enters this trigger; without a tutorial set,
 * nothing happens.
 */
using Wakehouse.Engine.Physics;

namespace Wakehouse.Game.Guidance;

/// <summary>A tutorial marker volume: tells the tutorial the player has done what the panel asked.</summary>
public sealed class CheckpointHit : Component
{
    public Tutorial? tutorial;
    public CheckpointTipe checkpointType;

    protected override void OnTriggerEnter(Collider other)
    {
        if (tutorial == null) return;
        // A collider on a child part counts under its rigid body's name; without a body its own
        // name is used.
        string body = (other.AttachedRigidBody?.SceneObject ?? other.SceneObject).Name;
        switch (checkpointType)
        {
            case CheckpointTipe.CheckpointA:
                tutorial.Next();
                break;
            case CheckpointTipe.CheckpointB:
                // The match is case-sensitive: "Table" would not count.
                if (body.Contains("table", StringComparison.Ordinal)) tutorial.Next();
                break;
            case CheckpointTipe.CheckpointC:
                if (body.Contains("Door", StringComparison.Ordinal)) tutorial.Next();
                break;
        }
    }
}
