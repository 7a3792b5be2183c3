/*
 * Walks through the script one character at a time on a frame clock, turning each into a power
 * change, one or more key presses or a pause, and stops for good at its end.
 */
using System.Numerics;
using Wakehouse.Engine.Rendering;
using Wakehouse.Game.Interaction;

namespace Wakehouse.Bot.Showcase;

/// <summary>Plays a keypad script by aiming a camera at each key and pressing, as the hand does.</summary>
public sealed class KeypadDemo : Component
{
    public const int FramesPerStep = 6;
    public const int FirstFrame = 10;

    public CodeLock? keypad;
    public Camera? finger;
    public Vector3 eye;
    public string script = "";

    private int step;

    protected override void Update()
    {
        if (keypad == null || finger == null || step >= script.Length) return;
        // Step n waits for frame 10 + 6n, so the fifth character plays at frame 34 at the
        // earliest.
        if (Time.FrameCount < FirstFrame + step * FramesPerStep) return;
        char c = script[step++];
        switch (c)
        {
            case 'P': keypad.ChangeState(); break;
            case 'C': Press(CodeLock.ClearKey); break;
            case 'E': Press(CodeLock.EnterKey); break;
            case 'R':
                for (int i = 0; i < keypad.password.Length; i++) Press(keypad.password[i] - '0');
                break;
            case >= '1' and <= '9': Press(c - '0'); break;
        }
    }

    /// <summary>
    /// PressButton is given no key, so the aim has to be set first: it alone says which key is
    /// meant.
    /// </summary>
    private void Press(int key)
    {
        finger!.Transform.Position = eye;
        finger.Transform.LookAt(keypad!.codeButtons[key]!.Transform.Position);
        keypad.PressButton();
    }
}
