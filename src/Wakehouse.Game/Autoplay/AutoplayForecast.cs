using System.Numerics;
using Wakehouse.Engine.Navigation;

namespace Wakehouse.Game;

/// <summary>
/// Where a walker will be over the next seconds if it keeps to the way it is on: along its path at its
/// speed, then standing where the path ends. Copies what it needs, so a forecast costs no allocation.
/// </summary>
public sealed class AutoplayForecast
{
    private readonly Vector3[] corners = new Vector3[64];
    private int count;
    private float speed;

    /// <summary>Takes the walker's position, path and speed as they are now.</summary>
    public void Take(Vector3 position, NavPath? path, float metresPerSecond)
    {
        count = 0;
        corners[count++] = position;
        speed = metresPerSecond;
        if (path == null || path.CornerCount < 2 || metresPerSecond <= 0f) return;
        // the walker is somewhere along its path: go on from the leg it is nearest
        int leg = 0;
        float best = float.MaxValue;
        for (int i = 0; i + 1 < path.CornerCount; i++)
        {
            float d = DistanceToLeg(position, path[i], path[i + 1]);
            if (d < best) { best = d; leg = i; }
        }
        for (int i = leg + 1; i < path.CornerCount && count < corners.Length; i++) corners[count++] = path[i];
    }

    /// <summary>Metres a second the walker covers.</summary>
    public float Speed => speed;

    /// <summary>Seconds until the walker reaches the end of its way.</summary>
    public float SecondsLeft
    {
        get
        {
            if (speed <= 0f) return 0f;
            float length = 0f;
            for (int i = 0; i + 1 < count; i++) length += Vector3.Distance(corners[i], corners[i + 1]);
            return length / speed;
        }
    }

    /// <summary>Where the walker is after the given seconds.</summary>
    public Vector3 At(float seconds) => Along(corners.AsSpan(0, count), seconds * speed);

    /// <summary>The point a distance along a line of corners, or its last corner past the end.</summary>
    public static Vector3 Along(ReadOnlySpan<Vector3> line, float distance)
    {
        if (line.Length == 0) return Vector3.Zero;
        for (int i = 0; i + 1 < line.Length; i++)
        {
            float leg = Vector3.Distance(line[i], line[i + 1]);
            if (distance <= leg) return leg < 1e-5f ? line[i + 1] : Vector3.Lerp(line[i], line[i + 1], distance / leg);
            distance -= leg;
        }
        return line[^1];
    }

    private static float DistanceToLeg(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }
}
