namespace Wakehouse.Engine.Tests.Physics;

/// <summary>Turns its object about Y a little every frame, the way a door's opening animation does.</summary>
public sealed class SwingingDoor : Component
{
    public float DegreesPerSecond { get; set; } = 90f;
    public float StopAt { get; set; } = 90f;
    private float turned;

    protected internal override void Update()
    {
        if (turned >= StopAt) return;
        float step = MathF.Min(DegreesPerSecond * Time.DeltaTime, StopAt - turned);
        turned += step;
        Transform.Rotate(System.Numerics.Vector3.UnitY, step);
    }
}
