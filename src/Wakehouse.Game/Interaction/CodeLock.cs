namespace Wakehouse.Game;

/// <summary>The keypad beside the front door.</summary>
public sealed class CodeLock : Component
{
    /// <summary>The four-digit code of this run.</summary>
    public string password = "";
}
