using System.Numerics;
using Wakehouse.Desktop.Rendering;
using Wakehouse.Engine;
using Wakehouse.Engine.Rendering;

namespace Wakehouse.Desktop.Tests;

public sealed class ViewVolumeTests
{
    // A camera at the origin looking down -Z, 60 degrees high, twice as wide as high, seeing from 0.1 to 20.
    [Theory]
    [InlineData(0f, 0f, -5f, 0.1f, true)]      // straight ahead
    [InlineData(0f, 0f, 5f, 1f, false)]        // behind
    [InlineData(0f, 0f, 0.5f, 1f, true)]       // behind, but reaching round the eye
    [InlineData(0f, 0f, -25f, 1f, false)]      // past the far plane
    [InlineData(0f, 0f, -20.5f, 1f, true)]     // just reaching back over it
    [InlineData(0f, 3.5f, -5f, 0.5f, false)]   // above the top edge (tan 30 x 5 = 2.9)
    [InlineData(0f, 3.5f, -5f, 0.6f, true)]    // its edge reaching into view
    [InlineData(5.5f, 0f, -5f, 0.5f, true)]    // off to the right, still inside the wide view
    [InlineData(-9f, 0f, -5f, 0.5f, false)]    // far off to the left
    public void A_sphere_is_in_view_when_any_part_of_it_is(float x, float y, float z, float radius, bool inView)
    {
        using var host = new HeadlessHost();
        var camera = host.CreateObject("Eye").AddComponent<Camera>();
        camera.FieldOfView = 60;
        camera.Near = 0.1f;
        camera.Far = 20;
        var view = new ViewVolume(camera, aspect: 2f);

        Assert.Equal(inView, view.Touches(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void The_volume_turns_with_the_camera()
    {
        using var host = new HeadlessHost();
        var camera = host.CreateObject("Eye").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(10, 1.6f, 10);
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); // facing -X
        var view = new ViewVolume(camera, aspect: 16f / 9f);

        Assert.True(view.Touches(new Vector3(5, 1.6f, 10), 0.2f));
        Assert.False(view.Touches(new Vector3(15, 1.6f, 10), 0.2f));
        Assert.False(view.Touches(new Vector3(10, 1.6f, 4), 0.2f));
    }
}
