using System.Numerics;

namespace Wakehouse.Game.Enemies;

/// <summary>One sampled pose of an <see cref="EnemyRig"/>: every joint at rest, then turned and moved by a clip.</summary>
public sealed class RigPose
{
    private readonly Dictionary<string, int> jointByName;
    private readonly List<Vector3> restPositions;
    private readonly List<Vector3> restAngles;

    internal RigPose(Dictionary<string, int> jointByName, List<Vector3> restPositions, List<Vector3> restAngles)
    {
        this.jointByName = jointByName;
        this.restPositions = restPositions;
        this.restAngles = restAngles;
        Positions = new Vector3[restPositions.Count];
        Angles = new Vector3[restPositions.Count];
    }

    internal Vector3[] Positions { get; }
    internal Vector3[] Angles { get; }

    internal void Reset()
    {
        restPositions.CopyTo(Positions);
        restAngles.CopyTo(Angles);
    }

    /// <summary>Turns a joint by Euler degrees on top of its rest pose.</summary>
    public RigPose Turn(string joint, float x, float y = 0, float z = 0)
    {
        Angles[Index(joint)] += new Vector3(x, y, z);
        return this;
    }

    /// <summary>Moves a joint away from its rest position, in its parent's space.</summary>
    public RigPose Move(string joint, float x, float y, float z)
    {
        Positions[Index(joint)] += new Vector3(x, y, z);
        return this;
    }

    private int Index(string joint) =>
        jointByName.TryGetValue(joint, out int i) ? i : throw new ArgumentException($"the rig has no joint '{joint}'", nameof(joint));
}
