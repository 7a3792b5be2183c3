using System.Numerics;
using Wakehouse.Engine;
using Wakehouse.Engine.Rendering;

namespace Wakehouse.Desktop.Rendering;

/// <summary>
/// What a camera can see: the space between its near and far planes inside its four side planes. A sphere
/// wholly outside it cannot put a single pixel on the screen, nor can a light whose reach lies outside it
/// brighten one, so neither needs drawing or sending.
/// </summary>
public readonly struct ViewVolume
{
    private readonly Vector3 eye, forward, right, up;
    private readonly float near, far;
    private readonly float sideCos, sideSin, topCos, topSin;

    public ViewVolume(Camera camera, float aspect)
    {
        var t = camera.Transform;
        eye = t.Position;
        forward = t.Forward;
        right = t.Right;
        up = t.Up;
        near = camera.Near;
        far = camera.Far;
        float tanHalf = MathF.Tan(MathUtil.DegToRad(camera.FieldOfView) * 0.5f);
        float top = MathF.Atan(tanHalf), side = MathF.Atan(tanHalf * aspect);
        topCos = MathF.Cos(top);
        topSin = MathF.Sin(top);
        sideCos = MathF.Cos(side);
        sideSin = MathF.Sin(side);
    }

    /// <summary>Whether any part of the sphere may be in view.</summary>
    public bool Touches(Vector3 centre, float radius)
    {
        var v = centre - eye;
        float z = Vector3.Dot(v, forward);
        if (z + radius < near || z - radius > far) return false;
        float x = Vector3.Dot(v, right), y = Vector3.Dot(v, up);
        // distances to the side planes through the eye, positive outside
        if (MathF.Abs(x) * sideCos - z * sideSin > radius) return false;
        if (MathF.Abs(y) * topCos - z * topSin > radius) return false;
        return true;
    }
}
