using System.Numerics;
using Wakehouse.Desktop.Input;

namespace Wakehouse.Desktop.Tests;

/// <summary>The window library reports the mouse as a touch point too: only a point the pointer is not at is a finger.</summary>
public sealed class TouchPointTests
{
    private sealed class Points(params Vector2[] at) : ITouchPoints
    {
        public int Count => at.Length;
        public Vector2 Position(int index) => at[index];
    }

    [Theory]
    [InlineData(0, 0f, 0f, false)]      // nothing on the screen
    [InlineData(1, 400f, 300f, false)]  // the mouse itself, held down
    [InlineData(1, 401f, 301f, false)]  // the same, a pixel off after scaling
    [InlineData(1, 900f, 200f, true)]   // a finger elsewhere
    [InlineData(2, 400f, 300f, true)]   // two fingers, one where the pointer went
    public void Only_a_point_away_from_the_pointer_or_a_second_one_is_a_finger(int count, float x, float y, bool finger)
    {
        var at = new Vector2[count];
        for (int i = 0; i < count; i++) at[i] = new Vector2(x, y);
        Assert.Equal(finger, RaylibInput.IsFinger(new Points(at), new Vector2(400, 300)));
    }
}
