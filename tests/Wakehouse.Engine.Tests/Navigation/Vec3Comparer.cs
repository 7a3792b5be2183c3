using System.Numerics;

namespace Wakehouse.Engine.Tests.Navigation;

/// <summary>Points within a distance of each other count as equal.</summary>
internal sealed class Vec3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    public int GetHashCode(Vector3 v) => 0;
}
