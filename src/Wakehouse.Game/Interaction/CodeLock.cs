using Wakehouse.Engine.Rendering;

namespace Wakehouse.Game;

/// <summary>The keypad beside the front door.</summary>
public sealed class CodeLock : Component
{
    // set with the scene
    public Camera? cam;
    public ExitDoorPuzzle? exitDoor;
    public SceneObject[] codeButtons = [];

    /// <summary>The four-digit code of this run.</summary>
    public string password = "";

    /// <summary>The keypad has power.</summary>
    public bool isActive;

    /// <summary>Powers the keypad.</summary>
    public void ChangeState() => isActive = true;

    /// <summary>Acts on the key under the centre of the screen.</summary>
    public void PressButton() { }
}
