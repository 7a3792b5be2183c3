/*
 * Walks the engine's key and gamepad button enums and checks that DeviceMap.ToRaylib gives each
 * value a library value that no other has. The set of results seen so far catches two inputs
 * sharing one, and a few pinned pairs catch a map that is one-to-one but shuffled.
 */
using Wakehouse.Desktop.Input;
using Wakehouse.Engine;
using RL = Raylib_cs;

namespace Wakehouse.Desktop.Tests;

public sealed class DeviceMapTests
{
    [Fact]
    public void EveryKeyReachesItsOwnKey()
    {
        var seen = new HashSet<RL.KeyboardKey>();
        // None has no library key, so the walk starts one past it; Count is the exclusive end.
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            var mapped = DeviceMap.ToRaylib(k);
            Assert.NotEqual(RL.KeyboardKey.Null, mapped);
            Assert.True(seen.Add(mapped), $"{k} shares {mapped}");
        }
        Assert.Equal(RL.KeyboardKey.W, DeviceMap.ToRaylib(Key.W));
        Assert.Equal(RL.KeyboardKey.Seven, DeviceMap.ToRaylib(Key.Digit7));
        Assert.Equal(RL.KeyboardKey.F12, DeviceMap.ToRaylib(Key.F12));
    }

    [Fact]
    public void EveryGamepadButtonReachesItsOwnButton()
    {
        var seen = new HashSet<RL.GamepadButton>();
        for (var b = GamepadButton.A; b < GamepadButton.Count; b++)
            Assert.True(seen.Add(DeviceMap.ToRaylib(b)), $"{b} is shared");
        // The face button at the bottom is A on every layout the game names.
        Assert.Equal(RL.GamepadButton.RightFaceDown, DeviceMap.ToRaylib(GamepadButton.A));
        Assert.Equal(RL.GamepadButton.LeftFaceUp, DeviceMap.ToRaylib(GamepadButton.DPadUp));
    }
}
