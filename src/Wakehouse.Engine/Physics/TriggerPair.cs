namespace Wakehouse.Engine.Physics;

/// <summary>A trigger volume and a body that overlap it, keyed by both colliders' ids.</summary>
internal readonly struct TriggerPair
{
    public TriggerPair(Collider volume, Collider body)
    {
        Volume = volume;
        Body = body;
        Key = ((long)volume.Id << 32) | (uint)body.Id;
        VolumeShape = volume.ShapeVersion;
        BodyShape = body.ShapeVersion;
    }

    public Collider Volume { get; }
    public Collider Body { get; }
    public long Key { get; }

    /// <summary>The two shapes' versions when the pair was found overlapping.</summary>
    public int VolumeShape { get; }
    public int BodyShape { get; }
}
