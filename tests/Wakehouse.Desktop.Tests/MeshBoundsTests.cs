using System.Numerics;
using Wakehouse.Desktop.Rendering;

namespace Wakehouse.Desktop.Tests;

public sealed class MeshBoundsTests
{
    private static readonly MeshBounds Box = new(Vector3.Zero, new Vector3(2f));

    [Theory]
    [InlineData(1f, 1f, 1f, 0.1f, true)] // a lamp inside the box
    [InlineData(3f, 1f, 1f, 1.5f, true)] // a metre from a face, reaching past it
    [InlineData(3f, 1f, 1f, 1f, false)] // its reach ends at the face: it adds nothing there
    [InlineData(3f, 3f, 3f, 1.7f, false)] // off a corner, the corner is √3 away
    [InlineData(3f, 3f, 3f, 1.8f, true)]
    [InlineData(-4f, 1f, 1f, 3f, false)]
    public void A_lamp_reaches_the_box_only_where_its_light_does(float x, float y, float z, float range, bool reaches)
    {
        Assert.Equal(reaches, Box.WithinReach(new Vector3(x, y, z), range));
    }

    [Fact]
    public void The_box_round_a_mesh_holds_every_vertex()
    {
        var bounds = MeshBounds.Of([new(1, -2, 3), new(-1, 5, 0), new(0, 0, 7)]);

        Assert.Equal((new Vector3(-1, -2, 0), new Vector3(1, 5, 7)), (bounds.Min, bounds.Max));
        Assert.Equal(new Vector3(0, 1.5f, 3.5f), bounds.Centre);
    }
}
