namespace Wakehouse.Game.Player;

/// <summary>
/// The player's keys: each action has a primary and a secondary key (or mouse button) and a gamepad button,
/// kept in the settings store under one key per action as three words ("E MouseLeft A"). A reader keeps what
/// it last read and reads a stored entry again only when it changed, so asking every frame costs nothing.
/// A word the store holds that names nothing known falls back to that slot's default.
/// </summary>
public sealed class ActionMap
{
    public const string KeyPrefix = "desktop.keys.";
    public const int ActionCount = (int)PlayerAction.Pause + 1;

    /// <summary>The settings key of each action, by <see cref="PlayerAction"/>.</summary>
    public static readonly string[] SettingKeys = BuildSettingKeys();

    private static readonly (InputBinding Primary, InputBinding Secondary, GamepadButton Pad)[] Defaults =
    [
        (InputBinding.Of(Key.W), InputBinding.Of(Key.Up), GamepadButton.DPadUp),
        (InputBinding.Of(Key.S), InputBinding.Of(Key.Down), GamepadButton.DPadDown),
        (InputBinding.Of(Key.A), InputBinding.Of(Key.Left), GamepadButton.DPadLeft),
        (InputBinding.Of(Key.D), InputBinding.Of(Key.Right), GamepadButton.DPadRight),
        (InputBinding.Of(Key.LeftShift), InputBinding.Of(Key.RightShift), GamepadButton.LeftStick),
        (InputBinding.Of(Key.E), InputBinding.Of(MouseButton.Left), GamepadButton.A),
        (InputBinding.Of(Key.G), InputBinding.Of(MouseButton.Right), GamepadButton.B),
        (InputBinding.Of(Key.H), InputBinding.None, GamepadButton.Y),
        (InputBinding.Of(Key.Escape), InputBinding.Of(Key.P), GamepadButton.Start),
    ];

    private readonly SettingsStore settings;
    private readonly string?[] read = new string?[ActionCount];
    private readonly InputBinding[] primary = new InputBinding[ActionCount];
    private readonly InputBinding[] secondary = new InputBinding[ActionCount];
    private readonly GamepadButton[] pad = new GamepadButton[ActionCount];

    public ActionMap(SettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        this.settings = settings;
    }

    public static InputBinding DefaultKey(PlayerAction action) => Defaults[(int)action].Primary;
    public static InputBinding DefaultSecondKey(PlayerAction action) => Defaults[(int)action].Secondary;
    public static GamepadButton DefaultPad(PlayerAction action) => Defaults[(int)action].Pad;

    public InputBinding Primary(PlayerAction action) => primary[Refresh(action)];
    public InputBinding Secondary(PlayerAction action) => secondary[Refresh(action)];

    /// <summary><see cref="GamepadButton.Count"/> when the action has no button.</summary>
    public GamepadButton Pad(PlayerAction action) => pad[Refresh(action)];

    public InputBinding Binding(PlayerAction action, BindingSlot slot) => slot == BindingSlot.Secondary ? Secondary(action) : Primary(action);

    /// <summary>
    /// The key the prompts name: the first key that is not a mouse button, since "[E]" says more than a
    /// click; a mouse button when the action has nothing else.
    /// </summary>
    public InputBinding PromptKey(PlayerAction action)
    {
        int a = Refresh(action);
        if (!primary[a].IsNone && !primary[a].IsMouse) return primary[a];
        if (!secondary[a].IsNone && !secondary[a].IsMouse) return secondary[a];
        return primary[a].IsNone ? secondary[a] : primary[a];
    }

    public bool IsDown(PlayerAction action, InputState input, bool withPad = true)
    {
        int a = Refresh(action);
        return primary[a].IsDown(input) || secondary[a].IsDown(input) || (withPad && pad[a] < GamepadButton.Count && input.IsDown(pad[a]));
    }

    public bool WasPressed(PlayerAction action, InputState input, bool withPad = true)
    {
        int a = Refresh(action);
        return primary[a].WasPressed(input) || secondary[a].WasPressed(input) || (withPad && pad[a] < GamepadButton.Count && input.WasPressed(pad[a]));
    }

    /// <summary>
    /// Binds a key to one of an action's key slots. A key already bound elsewhere swaps: the other slot gets
    /// what this slot had, so no key ever does two things and none is lost.
    /// </summary>
    public void Bind(PlayerAction action, BindingSlot slot, InputBinding binding)
    {
        if (slot == BindingSlot.Gamepad) throw new ArgumentOutOfRangeException(nameof(slot), "a key goes in a key slot");
        int a = Refresh(action);
        var old = slot == BindingSlot.Primary ? primary[a] : secondary[a];
        if (old == binding) return;
        if (!binding.IsNone)
        {
            for (int other = 0; other < ActionCount; other++)
            {
                Refresh((PlayerAction)other);
                if (primary[other] == binding && !(other == a && slot == BindingSlot.Primary)) Set(other, BindingSlot.Primary, old);
                else if (secondary[other] == binding && !(other == a && slot == BindingSlot.Secondary)) Set(other, BindingSlot.Secondary, old);
            }
        }
        Set(a, slot, binding);
    }

    /// <summary>Binds a gamepad button; one already bound to another action swaps with it.</summary>
    public void BindPad(PlayerAction action, GamepadButton button)
    {
        int a = Refresh(action);
        var old = pad[a];
        if (old == button) return;
        for (int other = 0; other < ActionCount; other++)
        {
            Refresh((PlayerAction)other);
            if (other != a && pad[other] == button) SetPad(other, old);
        }
        SetPad(a, button);
    }

    public void ResetToDefaults()
    {
        for (int a = 0; a < ActionCount; a++)
        {
            var d = Defaults[a];
            Store(a, d.Primary, d.Secondary, d.Pad);
        }
    }

    /// <summary>Reads the action's stored entry again if the store holds another one than last time.</summary>
    private int Refresh(PlayerAction action)
    {
        int a = (int)action;
        if ((uint)a >= ActionCount) throw new ArgumentOutOfRangeException(nameof(action));
        string stored = settings.GetString(SettingKeys[a]);
        if (ReferenceEquals(stored, read[a])) return a;
        read[a] = stored;
        var d = Defaults[a];
        primary[a] = d.Primary;
        secondary[a] = d.Secondary;
        pad[a] = d.Pad;
        if (stored.Length == 0) return a;

        var words = stored.AsSpan();
        Span<Range> parts = stackalloc Range[4];
        int n = words.Split(parts, ' ', StringSplitOptions.RemoveEmptyEntries);
        if (n > 0) primary[a] = ParseOr(words[parts[0]], d.Primary);
        if (n > 1) secondary[a] = ParseOr(words[parts[1]], d.Secondary);
        if (n > 2) pad[a] = ParsePad(words[parts[2]], d.Pad);
        return a;
    }

    private static InputBinding ParseOr(ReadOnlySpan<char> word, InputBinding fallback)
    {
        if (word.SequenceEqual(InputBinding.None.Token)) return InputBinding.None;
        var parsed = InputBinding.Parse(word);
        return parsed.IsNone ? fallback : parsed;
    }

    private static GamepadButton ParsePad(ReadOnlySpan<char> word, GamepadButton fallback)
    {
        if (word.SequenceEqual(InputBinding.None.Token)) return GamepadButton.Count;
        return word.Length > 0 && !char.IsDigit(word[0]) && Enum.TryParse<GamepadButton>(word, ignoreCase: false, out var b) && b is >= GamepadButton.A and < GamepadButton.Count
            ? b
            : fallback;
    }

    private void Set(int a, BindingSlot slot, InputBinding binding) =>
        Store(a, slot == BindingSlot.Primary ? binding : primary[a], slot == BindingSlot.Secondary ? binding : secondary[a], pad[a]);

    private void SetPad(int a, GamepadButton button) => Store(a, primary[a], secondary[a], button);

    private void Store(int a, InputBinding first, InputBinding second, GamepadButton button)
    {
        string padWord = button < GamepadButton.Count ? button.ToString() : InputBinding.None.Token;
        settings.SetString(SettingKeys[a], first.Token + " " + second.Token + " " + padWord);
        Refresh((PlayerAction)a);
    }

    private static string[] BuildSettingKeys()
    {
        var keys = new string[ActionCount];
        for (int a = 0; a < ActionCount; a++) keys[a] = KeyPrefix + ((PlayerAction)a).ToString().ToLowerInvariant();
        return keys;
    }
}
