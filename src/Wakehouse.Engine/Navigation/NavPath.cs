using System.Numerics;

namespace Wakehouse.Engine.Navigation;

/// <summary>
/// A walk over the mesh as a polyline of corners on the surface, from the start to the end. Reused from query
/// to query: its storage grows to the longest path it has held and is never given back.
/// </summary>
public sealed class NavPath
{
    private Vector3[] corners = new Vector3[16];
    private float[] toEnd = new float[16];

    public NavPathStatus Status { get; private set; }
    public int CornerCount { get; private set; }
    public ReadOnlySpan<Vector3> Corners => corners.AsSpan(0, CornerCount);
    public Vector3 this[int index] => (uint)index < (uint)CornerCount ? corners[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Length of the polyline; 0 without corners.</summary>
    public float Length => CornerCount == 0 ? 0f : toEnd[0];

    public Vector3 End => CornerCount == 0 ? Vector3.Zero : corners[CornerCount - 1];

    /// <summary>Distance along the polyline from a corner to the end.</summary>
    public float LengthFrom(int corner) => (uint)corner < (uint)CornerCount ? toEnd[corner] : 0f;

    /// <summary>Forgets the path: no corners, and invalid until the next query.</summary>
    public void Clear()
    {
        CornerCount = 0;
        Status = NavPathStatus.Invalid;
    }

    internal void Add(Vector3 corner)
    {
        if (CornerCount == corners.Length)
        {
            Array.Resize(ref corners, corners.Length * 2);
            Array.Resize(ref toEnd, corners.Length);
        }
        corners[CornerCount++] = corner;
    }

    internal void Finish(NavPathStatus status)
    {
        Status = status;
        float sum = 0f;
        if (CornerCount > 0) toEnd[CornerCount - 1] = 0f;
        for (int i = CornerCount - 2; i >= 0; i--)
        {
            sum += Vector3.Distance(corners[i], corners[i + 1]);
            toEnd[i] = sum;
        }
    }
}
