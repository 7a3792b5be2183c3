using System.Numerics;

namespace Wakehouse.Bot.Autoplay;

/// <summary>Points along a walk: a line of corners measured in metres from its start.</summary>
public static class AutoplayLine
{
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
}
