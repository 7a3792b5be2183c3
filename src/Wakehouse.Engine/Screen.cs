namespace Wakehouse.Engine;

/// <summary>The window's size and state as the game sees it; the desktop keeps it current.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public float Aspect => Height <= 0 ? 1f : (float)Width / Height;
    public bool Fullscreen { get; set; }

    /// <summary>Set by the game to end the program at the end of the frame.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;
}
