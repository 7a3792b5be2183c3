using System.Numerics;
using Wakehouse.Desktop.Rendering;
using Wakehouse.Engine.Rendering;

namespace Wakehouse.Desktop.Tests;

public sealed class LampReachTests
{
    /// <summary>One light-mapped mesh of two slabs in an L, ten metres each way: its box takes in the empty corner between them.</summary>
    private static LightMapLayout Corner()
    {
        var layout = new LightMapLayout();
        var merged = new MeshData();
        var box = PrimitiveGeometry.Build(PrimitiveMesh.Box);
        foreach (var (centre, size) in new[] { (new Vector3(5f, 0.05f, 0.5f), new Vector3(10f, 0.1f, 1f)), (new Vector3(0.5f, 0.05f, 5f), new Vector3(1f, 0.1f, 10f)) })
        {
            int first = merged.VertexCount;
            StaticBatches.Append(merged, box, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre));
            layout.AddFaces(merged, first);
        }
        layout.EndMesh(MeshBounds.Of(merged.Positions));
        layout.Pack();
        return layout;
    }

    [Fact]
    public void A_lamp_is_taken_to_reach_a_mesh_only_where_its_light_falls_on_a_face()
    {
        var lamps = new[]
        {
            // over the end of one slab
            new BakedLamp(LightType.Point, new Vector3(9f, 1f, 0.5f), Vector3.Zero, 3f, 0f),
            // in the empty corner: inside the mesh's box, seven metres from either slab
            new BakedLamp(LightType.Point, new Vector3(8f, 0.05f, 8f), Vector3.Zero, 3f, 0f),
            // past the box altogether
            new BakedLamp(LightType.Point, new Vector3(30f, 0f, 0f), Vector3.Zero, 3f, 0f),
            // the moon reaches everything
            new BakedLamp(LightType.Directional, Vector3.Zero, -Vector3.UnitY, 0f, 0f),
        };
        var bake = new LightBake(new byte[32], 4, 4, lamps, [[0, 3]], [new byte[64]]);

        ulong reached = LampReach.Find(Corner(), bake)[0];

        Assert.Equal([true, false, false, true], Enumerable.Range(0, lamps.Length).Select(l => LampReach.Reaches(reached, l)));
        // a lamp past those the mask tells apart is never left out
        Assert.True(LampReach.Reaches(0, LampReach.MaxLamps));
    }
}
