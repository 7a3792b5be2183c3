using System.Numerics;
using Wakehouse.Desktop.Rendering;
using Wakehouse.Engine;
using Wakehouse.Engine.Rendering;

namespace Wakehouse.Desktop.Tests;

public sealed class HiddenFacesTests
{
    // faces of the unit box, in the order it is built
    private const int East = 1 << 0, West = 1 << 1, Top = 1 << 2, Bottom = 1 << 3;

    public static TheoryData<string, Vector3, Vector3, float, bool, int, int> Cases => new()
    {
        // name, second box's centre and size, its turn about the vertical, whether it is opaque; faces hidden of the first box, of the second
        { "two lengths of wall end to end", new Vector3(2, 0, 0), new Vector3(2, 1, 0.2f), 0f, true, East, West },
        { "a wall standing on a floor slab", new Vector3(0, -0.6f, 0), new Vector3(6, 0.2f, 6), 0f, true, Bottom, 0 },
        { "a gap of a centimetre between them", new Vector3(2.01f, 0, 0), new Vector3(2, 1, 0.2f), 0f, true, 0, 0 },
        { "a shorter box beside it, its face only part covered", new Vector3(1.5f, 0, 0), new Vector3(1, 0.5f, 0.2f), 0f, true, 0, West },
        { "a glass pane against it hides nothing of the wall", new Vector3(2, 0, 0), new Vector3(2, 1, 0.2f), 0f, false, 0, West },
        { "a turned box whose corner pokes out", new Vector3(1.5f, 0, 0), new Vector3(1, 1, 1), 0.3f, true, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_face_is_left_out_only_where_another_opaque_box_covers_it_and_it_faces_into_that_box(
        string name, Vector3 centre, Vector3 size, float turn, bool opaque, int firstHidden, int secondHidden)
    {
        using var host = new HeadlessHost(new GameHostOptions { LogToConsole = false });
        var wall = Box(host, "wall", Vector3.Zero, new Vector3(2, 1, 0.2f), 0f, true);
        var other = Box(host, name, centre, size, turn, opaque);

        var hidden = HiddenFaces.Of([wall, other]);

        Assert.Equal(firstHidden, hidden.GetValueOrDefault(wall));
        Assert.Equal(secondHidden, hidden.GetValueOrDefault(other));
    }

    [Fact]
    public void A_box_merged_without_its_hidden_faces_keeps_the_others_as_they_were()
    {
        var world = Matrix4x4.CreateScale(2, 1, 0.2f) * Matrix4x4.CreateTranslation(3, 1, 0);
        var whole = new MeshData();
        StaticBatches.Append(whole, PrimitiveGeometry.Box(), world);
        var trimmed = new MeshData();
        StaticBatches.AppendFaces(trimmed, PrimitiveGeometry.Box(), world, East | Bottom);

        Assert.Equal(16, trimmed.VertexCount);
        Assert.Equal(24, trimmed.Indices.Count);
        // the kept faces are the whole box's faces 1, 2, 4 and 5, vertex for vertex and triangle for triangle
        int[] kept = [1, 2, 4, 5];
        for (int k = 0; k < kept.Length; k++)
        {
            for (int v = 0; v < 4; v++)
            {
                Assert.Equal(whole.Positions[4 * kept[k] + v], trimmed.Positions[4 * k + v]);
                Assert.Equal(whole.Normals[4 * kept[k] + v], trimmed.Normals[4 * k + v]);
            }
            for (int i = 0; i < 6; i++) Assert.Equal(whole.Indices[6 * kept[k] + i] - 4 * kept[k], trimmed.Indices[6 * k + i] - 4 * k);
        }
    }

    private static MeshRenderer Box(GameHost host, string name, Vector3 centre, Vector3 size, float turn, bool opaque)
    {
        var obj = host.CreateObject(name);
        obj.Transform.Position = centre;
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn);
        obj.Transform.LocalScale = size;
        var r = obj.AddComponent<MeshRenderer>();
        r.IsStatic = true;
        r.SharedMaterial = new Material("m", opaque ? Color.White : new Color(1f, 1f, 1f, 0.3f));
        return r;
    }
}
