namespace Wakehouse.Engine.Tests.Physics;

/// <summary>Turns its object about Y towards a target angle every frame, the way a door's opening animation does.</summary>
public sealed class SwingingDoor : Component
{
    public float DegreesPerSecond { get; set; } = 90f;
    public float TargetDegrees { get; set; }
    private float turned;

    protected internal override void Update()
    {
        float step = MathUtil.MoveTowards(turned, TargetDegrees, DegreesPerSecond * Time.DeltaTime) - turned;
        if (step == 0) return;
        turned += step;
        Transform.Rotate(System.Numerics.Vector3.UnitY, step);
    }
}
