namespace Wakehouse.Engine.Rendering;

public enum LightType
{
    Point,
    Spot,
    Directional,
}

/// <summary>A light in the scene; the nearest few reach the shader each frame.</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Point;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>World units at which a point or spot light has faded out.</summary>
    public float Range { get; set; } = 8f;

    /// <summary>Full cone angle of a spot light, degrees.</summary>
    public float SpotAngle { get; set; } = 50f;

    protected internal override void OnEnable() => Host.Rendering.Add(this);
    protected internal override void OnDisable() => Host.Rendering.Remove(this);
}
