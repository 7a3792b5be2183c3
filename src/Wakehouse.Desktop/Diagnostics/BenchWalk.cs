using System.Numerics;
using Wakehouse.Engine;
using Wakehouse.Engine.Navigation;
using Wakehouse.Game.World;

namespace Wakehouse.Desktop.Diagnostics;

/// <summary>
/// The fixed walk the drawing benchmark films: along the navigation mesh from the bedroom through the
/// kitchen, the living room and the utility room downstairs, up the stairs, and through the study and the
/// second bedroom. It is a line on the floor, sampled by distance, with the eyes looking a little way ahead.
/// </summary>
public sealed class BenchWalk
{
    private const float LookAhead = 1.5f;

    /// <summary>The rooms the walk passes through, in order: storey and floor letter.</summary>
    private static readonly (int Storey, char Letter)[] Tour =
        [(0, 'b'), (0, 'k'), (0, 'l'), (0, 'u'), (0, 'h'), (1, 's'), (1, 'e'), (1, 'h')];

    private readonly List<Vector3> points = new();
    private readonly List<float> distances = new();

    private BenchWalk() { }

    public float Length => distances.Count == 0 ? 0f : distances[^1];

    /// <summary>The walk through a house whose doors are open; null, with the reason, when the mesh has no way between two rooms.</summary>
    public static BenchWalk? Plan(GameHost host, out string why)
    {
        why = "";
        var walk = new BenchWalk();
        var path = new NavPath();
        var from = Floor(host, Tour[0]);
        walk.Add(from);
        for (int i = 1; i < Tour.Length; i++)
        {
            var to = Floor(host, Tour[i]);
            if (!host.Navigation.CalculatePath(from, to, path) || path.Status != NavPathStatus.Complete)
            {
                why = $"no way on the navigation mesh from {from} to {to}";
                return null;
            }
            var corners = path.Corners;
            for (int c = 1; c < corners.Length; c++) walk.Add(corners[c]);
            from = corners[^1];
        }
        return walk;
    }

    /// <summary>The feet and the way the eyes look at a share (0 to 1) of the walk.</summary>
    public void Sample(float share, out Vector3 feet, out Vector3 ahead)
    {
        float at = Math.Clamp(share, 0f, 1f) * Length;
        feet = At(at);
        ahead = At(at + LookAhead) - feet;
        // at the end of the walk there is no ahead left: keep looking the way the last stretch went
        if (ahead.LengthSquared() < 1e-4f) ahead = feet - At(at - LookAhead);
        ahead.Y *= 0.5f;
    }

    private Vector3 At(float distance)
    {
        if (distance <= 0f) return points[0];
        if (distance >= Length) return points[^1];
        int i = distances.BinarySearch(distance);
        if (i >= 0) return points[i];
        i = ~i;
        float t = (distance - distances[i - 1]) / (distances[i] - distances[i - 1]);
        return Vector3.Lerp(points[i - 1], points[i], t);
    }

    private void Add(Vector3 point)
    {
        if (points.Count > 0)
        {
            float step = Vector3.Distance(points[^1], point);
            if (step < 1e-3f) return;
            distances.Add(distances[^1] + step);
        }
        else distances.Add(0f);
        points.Add(point);
    }

    /// <summary>The walkable point nearest the middle of a room's floor cells.</summary>
    private static Vector3 Floor(GameHost host, (int Storey, char Letter) room)
    {
        var plan = FloorPlan.Storeys[room.Storey];
        var sum = Vector2.Zero;
        int cells = 0;
        for (int row = 0; row < plan.Length; row++)
            for (int column = 0; column < plan[row].Length; column++)
                if (plan[row][column] == room.Letter)
                {
                    sum += new Vector2(column + 0.5f, row + 0.5f);
                    cells++;
                }
        var middle = sum / Math.Max(1, cells) * FloorPlan.Cell;
        var point = new Vector3(middle.X, room.Storey * FloorPlan.StoreyHeight, middle.Y);
        return host.Navigation.SamplePosition(point, 3f, out var snapped) ? snapped : point;
    }
}
