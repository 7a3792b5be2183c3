namespace Wakehouse.Engine.UI;

/// <summary>Space kept free inside a container's edges, in reference pixels.</summary>
public readonly record struct UiPadding(float Left, float Top, float Right, float Bottom)
{
    public static UiPadding All(float p) => new(p, p, p, p);
}
