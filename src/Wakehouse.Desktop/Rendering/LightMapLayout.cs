using System.Numerics;

namespace Wakehouse.Desktop.Rendering;

/// <summary>
/// One flat face of the still house on the light map: a grid of texels whose first and last columns and
/// rows lie on the face's edges, so a texel's light is the light at a point of the face itself and the
/// filtered read between them never strays onto a neighbour's texels.
/// </summary>
public readonly record struct LightChart(int X, int Y, int Width, int Height, Vector3 Origin, Vector3 U, Vector3 V, Vector3 Normal)
{
    /// <summary>The point of the face a texel of the grid stands for.</summary>
    public Vector3 PointAt(int column, int row) =>
        Origin + U * (Width > 1 ? (float)column / (Width - 1) : 0f) + V * (Height > 1 ? (float)row / (Height - 1) : 0f);
}

/// <summary>
/// Where every flat face of the still house lies on the light map: charts planned mesh by mesh as the
/// meshes are merged, then packed in rows onto one page. A face is four vertices of a box or a plane
/// (two triangles, corners in turn); its chart has a texel for about every <see cref="TexelSize"/> metres.
/// </summary>
public sealed class LightMapLayout
{
    /// <summary>Texels per metre along a face.</summary>
    public const float TexelsPerMetre = 12f;
    public const float TexelSize = 1f / TexelsPerMetre;

    /// <summary>The most texels along one side of a chart: a face longer than this is lit from coarser texels.</summary>
    public const int MaxChartSide = 192;

    public const int PageWidth = 1024;

    /// <summary>The tallest page the layout makes before it makes its texels coarser.</summary>
    public const int MaxPageHeight = 4096;

    private readonly List<LightChart> charts = new();
    private readonly List<(int First, int Count, MeshBounds Bounds)> meshes = new();
    private int meshFirst;

    public IReadOnlyList<LightChart> Charts => charts;

    /// <summary>Each light-mapped mesh's charts (a run of <see cref="Charts"/>) and its bounds.</summary>
    public IReadOnlyList<(int First, int Count, MeshBounds Bounds)> Meshes => meshes;

    public int Width { get; private set; } = PageWidth;
    public int Height { get; private set; } = 1;

    /// <summary>Plans a chart for each face of the four-vertex faces from <paramref name="firstVertex"/> on.</summary>
    public void AddFaces(MeshData merged, int firstVertex)
    {
        for (int v = firstVertex; v + 3 < merged.VertexCount; v += 4)
        {
            var a = merged.Positions[v];
            var u = merged.Positions[v + 1] - a;
            var w = merged.Positions[v + 3] - a;
            charts.Add(new LightChart(0, 0, Side(u.Length(), 1f), Side(w.Length(), 1f), a, u, w, merged.Normals[v]));
        }
    }

    /// <summary>Closes the mesh whose faces were added since the last one; gives its index.</summary>
    public int EndMesh(MeshBounds bounds)
    {
        meshes.Add((meshFirst, charts.Count - meshFirst, bounds));
        meshFirst = charts.Count;
        return meshes.Count - 1;
    }

    /// <summary>Lays every chart on the page, tallest first in rows, coarser when they would not fit.</summary>
    public void Pack()
    {
        float coarser = 1f;
        while (!TryPack(coarser)) coarser *= 1.5f;
    }

    /// <summary>The light map coordinates (in texels) of a mesh's vertices, face by face: the corners of each face's chart.</summary>
    public void WriteUvs(int mesh, MeshData into)
    {
        var (first, count, _) = meshes[mesh];
        into.LightUvs.Clear();
        for (int i = 0; i < count; i++)
        {
            var c = charts[first + i];
            float x0 = c.X + 0.5f, y0 = c.Y + 0.5f, x1 = c.X + c.Width - 0.5f, y1 = c.Y + c.Height - 0.5f;
            into.LightUvs.Add(new Vector2(x0, y0));
            into.LightUvs.Add(new Vector2(x1, y0));
            into.LightUvs.Add(new Vector2(x1, y1));
            into.LightUvs.Add(new Vector2(x0, y1));
        }
    }

    private static int Side(float metres, float coarser) =>
        Math.Clamp((int)MathF.Ceiling(metres * TexelsPerMetre / coarser) + 1, 2, MaxChartSide);

    private bool TryPack(float coarser)
    {
        var order = new int[charts.Count];
        for (int i = 0; i < order.Length; i++)
        {
            order[i] = i;
            var c = charts[i];
            charts[i] = c with { Width = Side(c.U.Length(), coarser), Height = Side(c.V.Length(), coarser) };
        }
        // tallest first, and in planning order among equals, so the same house packs the same way every time
        Array.Sort(order, (p, q) => charts[q].Height != charts[p].Height ? charts[q].Height.CompareTo(charts[p].Height) : p.CompareTo(q));
        int x = 0, y = 0, row = 0;
        foreach (int i in order)
        {
            var c = charts[i];
            // a texel of air between charts
            if (x + c.Width > PageWidth)
            {
                x = 0;
                y += row + 1;
                row = 0;
            }
            charts[i] = c with { X = x, Y = y };
            x += c.Width + 1;
            row = Math.Max(row, c.Height);
        }
        Height = Math.Max(1, y + row);
        return Height <= MaxPageHeight;
    }
}
