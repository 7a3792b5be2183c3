using System.Numerics;

namespace Wakehouse.Engine.Rendering;

/// <summary>A view into the scene. The active camera is the enabled one with the highest depth.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.05f;
    public float Far { get; set; } = 60f;
    public float Depth { get; set; }
    public Color Background { get; set; } = Color.Black;

    /// <summary>Layers this camera draws, as a bit mask.</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>A ray from the camera through a viewport point (0,0 bottom left, 1,1 top right).</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        float aspect = Host.Screen.Aspect;
        float tanHalf = MathF.Tan(MathUtil.DegToRad(FieldOfView) * 0.5f);
        var local = new Vector3((viewport.X * 2 - 1) * tanHalf * aspect, (viewport.Y * 2 - 1) * tanHalf, -1);
        var dir = Vector3.Normalize(Transform.TransformDirection(local));
        return new Ray(Transform.Position + dir * Near, dir);
    }

    protected internal override void OnEnable() => Host.Rendering.Add(this);
    protected internal override void OnDisable() => Host.Rendering.Remove(this);
}

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
