/*
 * Collects scripted input between polls and replays it as the state of one frame. Callers tap,
 * hold, move and set axes at any time; Poll then copies everything into the InputState it is given
 * and discards what lasts only one frame. Held keys, held buttons, axes and the mouse position
 * carry over from poll to poll.
 */
using System.Numerics;

namespace Wakehouse.Engine;

/// <summary>Input played by a test or a bot: taps last one frame, holds last until released.</summary>
public sealed class SimulatedInput : IInputSource
{
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> taps = new();
    private readonly HashSet<MouseButton> heldButtons = new();
    private readonly HashSet<MouseButton> tapButtons = new();
    private readonly HashSet<GamepadButton> heldPad = new();
    private readonly HashSet<GamepadButton> tapPad = new();
    private readonly float[] axes = new float[(int)GamepadAxis.Count];
    private Vector2 pendingDelta;

    public Vector2 MousePosition { get; set; }

    public void Tap(Key key) => taps.Add(key);
    public void Hold(Key key) => held.Add(key);
    public void Release(Key key) => held.Remove(key);
    public void Tap(MouseButton button) => tapButtons.Add(button);
    public void Hold(MouseButton button) => heldButtons.Add(button);
    public void Release(MouseButton button) => heldButtons.Remove(button);
    public void Tap(GamepadButton button) => tapPad.Add(button);
    public void Hold(GamepadButton button) => heldPad.Add(button);
    public void Release(GamepadButton button) => heldPad.Remove(button);
    public void SetAxis(GamepadAxis axis, float value) => axes[(int)axis] = value;
    public void MoveMouse(Vector2 delta) => pendingDelta += delta;

    public void ClickAt(Vector2 position)
    {
        MousePosition = position;
        Tap(MouseButton.Left);
    }

    /// <summary>
    /// Taps and mouse movement already queued are kept and still reach the next Poll; the mouse
    /// position stays too.
    /// </summary>
    public void ReleaseEverything()
    {
        held.Clear();
        heldButtons.Clear();
        heldPad.Clear();
        Array.Clear(axes);
    }

    public void Poll(InputState state)
    {
        // Writes up as well as down, so a released key goes up here. A key both held and tapped
        // reads as down.
        for (var k = Key.None + 1; k < Key.Count; k++) state.SetKey(k, held.Contains(k) || taps.Contains(k));
        for (var b = MouseButton.Left; b < MouseButton.Count; b++) state.SetMouseButton(b, heldButtons.Contains(b) || tapButtons.Contains(b));
        for (var b = GamepadButton.A; b < GamepadButton.Count; b++) state.SetGamepadButton(b, heldPad.Contains(b) || tapPad.Contains(b));
        for (var a = GamepadAxis.LeftX; a < GamepadAxis.Count; a++) state.SetAxis(a, axes[(int)a]);
        state.MousePosition = MousePosition;
        state.MouseDelta = pendingDelta;
        // Cleared only after copying: moves of (3,0) and (2,0) give one delta of (5,0), then zero
        // on the following poll.
        pendingDelta = Vector2.Zero;
        taps.Clear();
        tapButtons.Clear();
        tapPad.Clear();
    }
}
