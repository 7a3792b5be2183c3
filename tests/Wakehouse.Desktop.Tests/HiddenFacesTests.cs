/*
 * Checks which box faces HiddenFaces.Find reports as covered by other boxes, and that
 * StaticBatches.Append can leave such faces out of a merged mesh. Both sides use the same bit
 * mask, one bit per face in the order the box mesh lays them down. The first test builds small
 * scenes from a table and compares masks by object name; the second compares a cut mesh with a
 * whole one, vertex by vertex.
 */
using System.Numerics;
using Wakehouse.Desktop.Rendering;
using Wakehouse.Engine;
using Wakehouse.Engine.Rendering;

namespace Wakehouse.Desktop.Tests;

public sealed class HiddenFacesTests
{
    // the box's faces in the order its mesh lays them down
    private const int PlusX = 1 << 0, MinusX = 1 << 1, PlusY = 1 << 2, AllFaces = (1 << HiddenFaces.BoxFaces) - 1;

    /// <summary>
    /// Size scales a box centred on At, so each face lies half of Size away from it; TurnY is in
    /// degrees. The defaults describe an opaque box that stays put, and a case names only what
    /// differs.
    /// </summary>
    public sealed record Box(string Name, Vector3 At, Vector3 Size, float TurnY = 0f, float Alpha = 1f, int Layer = 0, bool Fixed = true);

    /// <summary>
    /// Each case holds its description, its boxes and the faces expected to be hidden; a box that
    /// keeps every face is not listed. The shelf, centred at x 0.3 and 0.6 wide, has its left face
    /// at x 0, inside a wall reaching from -0.1 to 0.1. The small box's top is at 0.25 + 0.25 =
    /// 0.5, level with the big one's, so it can still be seen. Two identical boxes must not hide
    /// each other, or nothing would be left to draw.
    /// </summary>
    public static TheoryData<string, Box[], (string Name, int Faces)[]> Cases => new()
    {
        {
            "a shelf's end set into the wall",
            [new("Wall", new(0, 1, 0), new(0.2f, 2, 4)), new("Shelf", new(0.3f, 1, 0), new(0.6f, 0.05f, 0.5f))],
            [("Shelf", MinusX)]
        },
        {
            "two boards laid edge to edge hide the seam between them",
            [new("A", Vector3.Zero, new(1, 0.1f, 0.2f)), new("B", new(1, 0, 0), new(1, 0.1f, 0.2f))],
            [("A", PlusX), ("B", MinusX)]
        },
        {
            "the same box twice keeps both whole",
            [new("A", Vector3.Zero, Vector3.One), new("B", Vector3.Zero, Vector3.One)],
            []
        },
        {
            "a box inside a bigger one, their tops flush, keeps its top",
            [new("Big", Vector3.Zero, new(2, 1, 2)), new("Small", new(0, 0.25f, 0), new(0.5f, 0.5f, 0.5f))],
            [("Small", AllFaces & ~PlusY)]
        },
        {
            "a turned box wholly inside another",
            [new("Big", Vector3.Zero, new(2, 2, 2)), new("Turned", Vector3.Zero, new(0.5f, 0.5f, 0.5f), TurnY: 45f)],
            [("Turned", AllFaces)]
        },
        {
            "glass hides nothing",
            [new("A", Vector3.Zero, new(1, 0.1f, 0.2f)), new("Glass", new(1, 0, 0), new(1, 0.1f, 0.2f), Alpha: 0.5f)],
            []
        },
        {
            "a box of another layer hides nothing",
            [new("A", Vector3.Zero, new(1, 0.1f, 0.2f)), new("B", new(1, 0, 0), new(1, 0.1f, 0.2f), Layer: 3)],
            []
        },
        {
            "a box that moves hides nothing",
            [new("A", Vector3.Zero, new(1, 0.1f, 0.2f)), new("Door", new(1, 0, 0), new(1, 0.1f, 0.2f), Fixed: false)],
            []
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_the_faces_no_eye_can_see_are_hidden(string what, Box[] boxes, (string Name, int Faces)[] expected)
    {
        var host = new HeadlessHost(new GameHostOptions { LogToConsole = false, AssetsDirectory = null });
        var renderers = new List<MeshRenderer>();
        foreach (var b in boxes)
        {
            var obj = host.CreateObject(b.Name);
            obj.Layer = b.Layer;
            obj.Transform.LocalPosition = b.At;
            obj.Transform.LocalScale = b.Size;
            obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathUtil.DegToRad(b.TurnY));
            var r = obj.AddComponent<MeshRenderer>();
            r.Mesh = PrimitiveMesh.Box;
            r.IsStatic = b.Fixed;
            r.SharedMaterial = new Material(b.Name, new Color(0.5f, 0.5f, 0.5f, b.Alpha));
            renderers.Add(r);
        }

        var hidden = HiddenFaces.Find(renderers);

        // Both lists are sorted by name, so the order of Find's result does not matter. An
        // unexpected box fails the comparison as surely as a missing one.
        var found = hidden.Select(h => (h.Key.SceneObject.Name, h.Value)).OrderBy(h => h.Name).ToArray();
        Assert.True(expected.OrderBy(e => e.Name).SequenceEqual(found), $"{what}: hidden {string.Join(", ", found)}");
    }

    [Fact]
    public void A_box_merged_without_its_hidden_faces_keeps_the_rest_as_they_were()
    {
        // System.Numerics applies the left matrix first: the box is scaled, then moved, so the
        // shift of 1 is not doubled by the scale.
        var world = Matrix4x4.CreateScale(2, 1, 3) * Matrix4x4.CreateTranslation(1, 0, 0);
        var whole = new MeshData();
        StaticBatches.Append(whole, PrimitiveGeometry.Box(), world);
        var cut = new MeshData();
        // The mask names the faces to leave out, here bits 1 and 2.
        StaticBatches.Append(cut, PrimitiveGeometry.Box(), world, MinusX | PlusY);

        // faces 0, 3, 4 and 5 of the whole box, in order, four vertices and two triangles each
        int[] kept = [0, 3, 4, 5];
        Assert.Equal(4 * kept.Length, cut.VertexCount);
        Assert.Equal(6 * kept.Length, cut.Indices.Count);
        for (int k = 0; k < kept.Length; k++)
        {
            for (int v = 0; v < 4; v++)
            {
                Assert.Equal(whole.Positions[4 * kept[k] + v], cut.Positions[4 * k + v]);
                Assert.Equal(whole.Normals[4 * kept[k] + v], cut.Normals[4 * k + v]);
            }
            // Indices count from the start of the mesh, so each side first takes away its face's
            // first vertex. Face 3 starts at vertex 12 in the whole box but at vertex 4 in the cut
            // one, where it comes second.
            for (int i = 0; i < 6; i++) Assert.Equal(whole.Indices[6 * kept[k] + i] - 4 * kept[k], cut.Indices[6 * k + i] - 4 * k);
        }
    }
}
