/*
 * Presses keys on the keypad through a KeypadBench and checks its display, glow, sounds, key
 * movement and whether the lock is released. Type plays a string in which digits are keys, C
 * clears and E enters; Press aims at one key, from a chosen distance if need be. The remaining
 * tests take something away, such as power, camera, sounds or glow maps, and check what still
 * works.
 */
using System.Numerics;
using Wakehouse.Engine;
using Wakehouse.Engine.Rendering;
using Wakehouse.Game.Interaction;

namespace Wakehouse.Game.Tests;

public sealed class CodeLockTests
{
    // The run's code is 1234. Glow: 0 idle and typing, 1 right code, 2 wrong code.
    [Theory]
    [InlineData("", "", 0, false)]
    [InlineData("E", "error", 2, false)]
    [InlineData("12", "12", 0, false)]
    [InlineData("9", "9", 0, false)]
    [InlineData("123456", "12345", 0, false)]
    [InlineData("12345E", "error", 2, false)]
    [InlineData("1235E", "error", 2, false)]
    [InlineData("1235E7", "error", 2, false)]
    [InlineData("1235EE", "error", 2, false)]
    [InlineData("1235EC", "", 0, false)]
    [InlineData("1235EC1234E", "88888", 1, true)]
    [InlineData("1234E", "88888", 1, true)]
    [InlineData("1234E5", "12345", 0, true)]
    [InlineData("1234E56", "12345", 0, true)]
    [InlineData("1234E5E", "error", 2, true)]
    [InlineData("1234EE", "error", 2, true)]
    [InlineData("1234EC", "", 0, true)]
    [InlineData("1234EC1", "1", 0, true)]
    public void The_display_follows_the_keys(string keys, string display, int glow, bool released)
    {
        using var bench = new KeypadBench();
        // Each case begins by clearing. The entry holds five digits and is compared whole, so
        // 12345 fails although it starts with the code. An error stays up through further digits
        // until C. After the right code the typed digits are still there, so a 5 gives 12345.
        bench.Type("C" + keys);

        Assert.Equal(display, bench.Display);
        Assert.Same(bench.Keypad.glow[glow], bench.Glow);
        // Once released, the lock stays so: a later error or C changes the display but not this.
        Assert.Equal(released, bench.LockReleased);
        // The right code releases the lock only; the door's own flag is not set by the keypad.
        Assert.False(bench.Door.puzzlesUnlocked[1]);
    }

    [Fact]
    public void An_unset_code_is_not_opened_by_an_empty_entry()
    {
        using var bench = new KeypadBench();
        bench.Keypad.password = "";
        bench.Type("E");

        Assert.Equal("error", bench.Display);
        Assert.False(bench.LockReleased);
    }

    [Fact]
    public void The_right_code_chimes_and_a_wrong_one_buzzes()
    {
        using var bench = new KeypadBench();
        bench.Type("1234E");
        Assert.True(bench.Accepting);
        Assert.False(bench.Refusing);

        // A second Enter after the accepted code counts as a wrong one, but does not lock the door
        // again.
        bench.Type("E");
        Assert.True(bench.Refusing);
        Assert.True(bench.LockReleased);
    }

    [Fact]
    public void A_click_still_sounding_is_not_started_again_by_the_next_key()
    {
        using var bench = new KeypadBench();
        bench.Press(1);
        Assert.True(bench.Clicking);

        bench.Host.StepSeconds(KeypadBench.SoundSeconds * 0.4f);
        bench.Press(2);
        // 1.1 sound lengths after the first press but only 0.7 after the second, so a restarted
        // click would still be heard here. The display shows that the second key was taken all the
        // same.
        bench.Host.StepSeconds(KeypadBench.SoundSeconds * 0.7f);

        Assert.False(bench.Clicking);
        Assert.Equal("12", bench.Display);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pressed_key_sinks_and_springs_back_only_when_clicks_are_animated(bool animated)
    {
        using var bench = new KeypadBench(animatedClick: animated);
        bench.Press(5);
        bench.Host.Step(4);

        Assert.Equal(animated, bench.Animating(5));
        // The cap sinks along its local z. Key 4 is checked too, so that only the pressed key
        // moves, and the click sounds with or without the animation.
        Assert.Equal(animated, bench.Cap(5).LocalPosition.Z > 0.1f);
        Assert.False(bench.Animating(4));
        Assert.True(bench.Clicking);

        bench.Host.StepSeconds(0.5f);
        Assert.False(bench.Animating(5));
        Assert.Equal(0f, bench.Cap(5).LocalPosition.Z, 3);
    }

    /// <summary>
    /// The reach ends somewhere between 0.45 and 0.7; beyond it a press has no effect at all, not
    /// even a click.
    /// </summary>
    [Theory]
    [InlineData(0.45f, true)]
    [InlineData(0.7f, false)]
    [InlineData(1.5f, false)]
    public void Only_a_key_within_reach_of_the_eyes_reacts(float distance, bool reacts)
    {
        using var bench = new KeypadBench();
        bench.Press(7, distance);
        bench.Host.Step(4);

        Assert.Equal(reacts ? "7" : "", bench.Display);
        Assert.Equal(reacts, bench.Clicking);
        Assert.Equal(reacts, bench.Animating(7));
    }

    [Fact]
    public void Aiming_at_the_display_or_past_the_keypad_does_nothing()
    {
        using var bench = new KeypadBench();
        var display = bench.Key(CodeLock.DisplayIndex).Transform.Position;
        // 0.3 is within reach, so it is the target and not the distance that makes the first press
        // do nothing.
        bench.Eyes.Transform.Position = display + new Vector3(0, 0, -0.3f);
        bench.Eyes.Transform.LookAt(display);
        bench.Keypad.PressButton();
        bench.Eyes.Transform.LookAt(display + new Vector3(0, 1, 0));
        bench.Keypad.PressButton();
        bench.Host.Step(2);

        Assert.Equal("", bench.Display);
        Assert.False(bench.Clicking);
    }

    [Fact]
    public void Unpowered_it_stays_dark_and_ignores_every_key_until_the_power_comes()
    {
        using var bench = new KeypadBench(powered: false);
        var plate = bench.Keypad.mat!;
        // Holds on to the material instances from before the power comes, to check later that
        // these same ones light up.
        var caps = new List<Material>();
        for (int i = 0; i <= CodeLock.EnterKey; i++)
            caps.Add(bench.Key(i).FindChild("Cap")!.GetComponent<MeshRenderer>()!.SharedMaterial);

        Assert.False(plate.IsKeywordEnabled(Material.EmissionKeyword));
        Assert.All(caps, m => Assert.False(m.IsKeywordEnabled(Material.EmissionKeyword)));
        bench.Type("1234E");
        bench.Host.Step(2);
        // Keys pressed without power are not stored either, which is why the code typed later
        // needs no C first.
        Assert.Equal("", bench.Display);
        Assert.False(bench.LockReleased);
        Assert.False(bench.Clicking);
        Assert.False(bench.Animating(1));
        Assert.NotEqual(CodeLock.PoweredTag, bench.Keypad.SceneObject.Tag);

        bench.Keypad.ChangeState();

        Assert.True(bench.Keypad.isActive);
        Assert.Equal(CodeLock.PoweredTag, bench.Keypad.SceneObject.Tag);
        // Switching on changes the plate's material in place; a swapped material would fail here.
        Assert.Same(bench.Keypad.rend!.SharedMaterial, plate);
        Assert.True(plate.IsKeywordEnabled(Material.EmissionKeyword));
        Assert.All(caps, m => Assert.True(m.IsKeywordEnabled(Material.EmissionKeyword)));
        bench.Type("1234E");
        Assert.True(bench.LockReleased);
    }

    [Fact]
    public void Without_eyes_every_press_says_so_and_does_nothing_else()
    {
        using var bench = new KeypadBench(withCamera: false);
        bench.Type("1E");

        // One message for each of the two keys, not just one for the first.
        Assert.Equal(2, bench.Host.Log.Messages.Count(m => m == CodeLock.MissingCamera));
        Assert.Equal("", bench.Display);
        Assert.False(bench.Clicking);
    }

    [Fact]
    public void Without_sounds_or_glow_maps_the_keypad_still_takes_the_code()
    {
        using var bench = new KeypadBench();
        // Empty arrays, so playing a sound or changing the glow must cope with having no element
        // to pick.
        bench.Keypad.sound = [];
        bench.Keypad.glow = [];
        bench.Type("1234E");

        Assert.Equal("88888", bench.Display);
        Assert.True(bench.LockReleased);
    }
}
