/*
 * Forwards touch queries straight to raylib; telling fingers from the mouse is left to
 * RaylibInput.
 */
using System.Numerics;
using static Raylib_cs.Raylib;

namespace Wakehouse.Desktop.Input;

/// <summary>The window's own touch points.</summary>
public sealed class RaylibTouchPoints : ITouchPoints
{
    public int Count => GetTouchPointCount();
    public Vector2 Position(int index) => GetTouchPosition(index);
}
