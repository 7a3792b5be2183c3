using System.Numerics;

namespace Wakehouse.Desktop.Input;

/// <summary>The fingers on the screen, as the window library reports them; a test can put one down.</summary>
public interface ITouchPoints
{
    int Count { get; }
    Vector2 Position(int index);
}
