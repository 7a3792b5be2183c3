/*
 * Turns accumulated unscaled time into a position eased along a closed loop of points, aiming
 * further along the current leg.
 */
using System.Numerics;

namespace Wakehouse.Game.World;

/// <summary>Behind the menu the camera drifts slowly through the dark house, looking ahead.</summary>
public sealed class MenuCameraDrift : Component
{
    public Vector3[] Path = [];
    public float SecondsPerLeg = 14f;

    private float time;

    protected override void Update()
    {
        if (Path.Length < 2) return;
        time += Time.UnscaledDeltaTime;
        float legs = time / SecondsPerLeg;
        // Wraps to the start: with 4 points and 14 s legs, 63 s gives 4.5, so leg 0 at its
        // midpoint.
        int leg = (int)legs % Path.Length;
        float t = legs - MathF.Floor(legs);
        float eased = t * t * (3 - 2 * t);
        var from = Path[leg];
        var to = Path[(leg + 1) % Path.Length];
        var position = Vector3.Lerp(from, to, eased);
        // The half-leg offset keeps the target ahead when both lerps meet at the leg's end.
        var ahead = Vector3.Lerp(from, to, MathF.Min(1, eased + 0.15f)) + (to - from) * 0.5f;
        Transform.Position = position;
        if ((ahead - position).LengthSquared() > 1e-4f) Transform.LookAt(ahead + new Vector3(0, -0.15f, 0));
    }
}
