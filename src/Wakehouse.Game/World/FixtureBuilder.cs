using System.Numerics;
using Wakehouse.Engine.Animation;
using Wakehouse.Engine.Audio;
using Wakehouse.Game.Interaction;

namespace Wakehouse.Game.World;

/// <summary>
/// The frame every puzzle fixture shares: the object the hand aims at (tag, kinematic body so that any
/// of its parts reports it), its look before and after, and the sequence its solving plays.
/// </summary>
internal static class FixtureBuilder
{
    public static PuzzleToSolve Create(FurnitureMaker kit, SceneObject parent, string name, Vector3 position, Quaternion rotation, int id,
        out SceneObject before, out SceneObject after, out Timeline sequence)
    {
        var obj = kit.Group(parent, name, position, rotation);
        obj.Tag = InteractionTags.Puzzle;
        kit.Kinematic(obj);
        obj.AddComponent<AudioSource>().MaxDistance = 18f;
        before = kit.Group(obj, name + "Before", Vector3.Zero);
        after = kit.Group(obj, name + "After", Vector3.Zero);
        after.SetActive(false);
        sequence = obj.AddComponent<Timeline>();
        var puzzle = obj.AddComponent<PuzzleToSolve>();
        puzzle.fixPuzzleObjectID = id;
        puzzle.hasStates = true;
        puzzle.stateA = before;
        puzzle.stateB = after;
        puzzle.hasAnimation = true;
        puzzle.pd = sequence;
        return puzzle;
    }

    /// <summary>A sound of the fixture's own, played from it at a moment of its sequence.</summary>
    public static void SoundAt(Timeline sequence, float time, string clip)
    {
        var source = sequence.GetComponent<AudioSource>();
        var resources = sequence.SceneObject.Host.Resources;
        sequence.AddEvent(time, () => source?.PlayOneShot(resources.Load<SoundClip>(clip)));
    }
}
