/*
 * Checks how player actions are bound to keys, mouse buttons and gamepad buttons, and how those
 * bindings are stored as text. A binding is written to the settings store as three words, and a
 * second map made over the same store reads them back. Words puts a map's answers into that same
 * form, so stored text and live bindings can be compared directly.
 */
using Wakehouse.Engine;
using Wakehouse.Game.Player;

namespace Wakehouse.Game.Tests.Player;

public sealed class ActionMapTests
{
    /// <summary>
    /// Each call gives a separate store, so bindings written in one test or map cannot reach a map
    /// made on another.
    /// </summary>
    private static SettingsStore Store() => new(new Log());

    private static string Words(ActionMap keys, PlayerAction action) =>
        $"{keys.Primary(action).Token} {keys.Secondary(action).Token} {keys.Pad(action)}";

    [Fact]
    public void A_rebound_key_is_kept_in_the_store_and_a_key_already_in_use_swaps()
    {
        var store = Store();
        var keys = new ActionMap(store);

        keys.Bind(PlayerAction.Act, BindingSlot.Primary, InputBinding.Of(Key.F));
        Assert.Equal("F MouseLeft A", store.GetString("desktop.keys.act"));
        Assert.Equal("F MouseLeft A", Words(new ActionMap(store), PlayerAction.Act));

        // F now picks things up: given to the drop, the drop's G goes to the hand
        keys.Bind(PlayerAction.Drop, BindingSlot.Primary, InputBinding.Of(Key.F));
        Assert.Equal("G MouseLeft A", Words(keys, PlayerAction.Act));
        Assert.Equal("F MouseRight B", Words(keys, PlayerAction.Drop));

        // within one action too: the second key taken as the first trades places with it
        keys.Bind(PlayerAction.Forward, BindingSlot.Primary, InputBinding.Of(Key.Up));
        Assert.Equal("Up W DPadUp", Words(keys, PlayerAction.Forward));

        // Act held A and Hide held Y; taking Y for Act hands A to Hide, the same swap as with
        // keys.
        keys.BindPad(PlayerAction.Act, GamepadButton.Y);
        Assert.Equal(GamepadButton.A, keys.Pad(PlayerAction.Hide));

        keys.ResetToDefaults();
        var fresh = new ActionMap(Store());
        for (var a = PlayerAction.Forward; a <= PlayerAction.Pause; a++) Assert.Equal(Words(fresh, a), Words(keys, a));
    }

    /// <summary>
    /// Each word falls back by itself: "Q" replaces the first key and leaves MouseLeft and A. A
    /// dash empties its slot, which for the pad prints as Count, yet the written words Count and
    /// None and bare numbers are refused. Words after the third are ignored.
    /// </summary>
    [Theory]
    [InlineData("", "E MouseLeft A")]
    [InlineData("Q", "Q MouseLeft A")]
    [InlineData("- - -", "- - Count")]
    [InlineData("  F   MouseRight   X  ", "F MouseRight X")]
    [InlineData("Count 7 Banana extra words", "E MouseLeft A")]
    [InlineData("None MouseBack -5", "E MouseLeft A")]
    public void A_stored_entry_is_read_word_by_word_and_what_it_cannot_read_is_the_default(string stored, string read)
    {
        var store = Store();
        store.SetString("desktop.keys.act", stored);
        Assert.Equal(read, Words(new ActionMap(store), PlayerAction.Act));
    }

    [Fact]
    public void A_mouse_button_acts_only_while_the_cursor_is_captured_for_play()
    {
        var keys = new ActionMap(Store());
        var input = new InputState();
        input.SetMouseButton(MouseButton.Left, true);

        Assert.False(keys.IsDown(PlayerAction.Act, input));
        input.CursorCaptured = true;
        Assert.True(keys.IsDown(PlayerAction.Act, input));
        input.SetGamepadButton(GamepadButton.A, true);
        input.SetMouseButton(MouseButton.Left, false);
        // The mouse button is up again, so the held pad A is all that could trigger Act, and
        // withPad: false leaves it out.
        Assert.False(keys.IsDown(PlayerAction.Act, input, withPad: false));
    }
}
