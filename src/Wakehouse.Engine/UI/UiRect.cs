using System.Numerics;

namespace Wakehouse.Engine.UI;

/// <summary>A rectangle in reference pixels (1920x1080 canvas), origin at the top left, y growing downwards.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;
    public UiRect Scaled(float k) => new(X * k, Y * k, Width * k, Height * k);
}
