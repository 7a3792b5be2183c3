using System.Numerics;
using Wakehouse.Engine;
using Wakehouse.Engine.Rendering;

namespace Wakehouse.Desktop.Rendering;

/// <summary>
/// A lamp as the light map holds it: where it stands, which way it points and how far it reaches, without its
/// colour or intensity, which the shader is given afresh every frame. A lamp found anywhere else, pointing
/// elsewhere or reaching further than when the map was made is lit pixel by pixel instead.
/// </summary>
public readonly record struct BakedLamp(LightType Type, Vector3 Position, Vector3 Direction, float Range, float Cone)
{
    private const float Tolerance = 1e-4f;

    public static BakedLamp Of(Light light)
    {
        var t = light.Transform;
        float cone = MathF.Cos(MathUtil.DegToRad(Math.Clamp(light.SpotAngle, 1f, 179f) * 0.5f));
        // only what the sums below read: a point lamp's turn and any lamp's cone but a spot's do not matter
        return light.Type switch
        {
            LightType.Directional => new BakedLamp(light.Type, Vector3.Zero, t.Forward, 0f, 0f),
            LightType.Spot => new BakedLamp(light.Type, t.Position, t.Forward, MathF.Max(light.Range, 0.001f), cone),
            _ => new BakedLamp(light.Type, t.Position, Vector3.Zero, MathF.Max(light.Range, 0.001f), 0f),
        };
    }

    /// <summary>Whether the lamp still stands as it was baked, to within a rounding.</summary>
    public bool SameAs(in BakedLamp other) =>
        Type == other.Type && Near(Position, other.Position) && Near(Direction, other.Direction)
        && MathF.Abs(Range - other.Range) <= Tolerance && MathF.Abs(Cone - other.Cone) <= Tolerance;

    /// <summary>Whether the lamp's light can reach into the box at all.</summary>
    public bool Reaches(in MeshBounds bounds) => Type == LightType.Directional || bounds.WithinReach(Position, Range);

    /// <summary>
    /// The share of the lamp's light that falls on a point of a surface facing <paramref name="normal"/>:
    /// the same sums the surface shader does for a lamp, without its colour and intensity.
    /// </summary>
    public float Falling(Vector3 point, Vector3 normal) => Falling(point, normal, out _, out _);

    /// <summary>How much of the lamp's light reaches a point, before the turn of the surface there: what the light map holds.</summary>
    public float Reaching(Vector3 point)
    {
        Falling(point, Vector3.UnitY, out _, out float attenuation);
        return attenuation;
    }

    /// <summary>As <see cref="Falling(Vector3, Vector3)"/>, with the way to the lamp and its light's fall-off before the surface's turn.</summary>
    public float Falling(Vector3 point, Vector3 normal, out Vector3 l, out float attenuation)
    {
        attenuation = 1f;
        if (Type == LightType.Directional) l = -Direction;
        else
        {
            var d = Position - point;
            float dist = d.Length();
            l = Vector3.Zero;
            if (dist >= Range)
            {
                attenuation = 0f;
                return 0f;
            }
            l = d / MathF.Max(dist, 0.0001f);
            float fall = Math.Clamp(1f - dist / Range, 0f, 1f);
            attenuation = fall * fall / (1f + 0.05f * dist * dist) * 1.1f;
            if (Type == LightType.Spot)
            {
                float outer = Cone, inner = outer + (1f - outer) * 0.25f;
                attenuation *= SmoothStep(outer, inner, Vector3.Dot(-l, Direction));
            }
        }
        float lambert = MathF.Max((Vector3.Dot(normal, l) + 0.35f) / 1.35f, 0f);
        return lambert * attenuation;
    }

    private static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) <= Tolerance * Tolerance;
}
