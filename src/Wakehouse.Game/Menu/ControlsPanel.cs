using System.Globalization;
using Wakehouse.Engine.UI;
using Wakehouse.Game.Player;

namespace Wakehouse.Game.Menu;

/// <summary>
/// The "Controls" panel behind the settings: every action with its two keys and its gamepad button. Clicking
/// one waits for the next key (or mouse button, or gamepad button for the gamepad's column) and binds it; a
/// key that already does something else swaps with it; Escape cancels the wait. While it waits the panel's
/// own buttons hold still, so the key pressed is taken for the binding and not for the interface.
/// </summary>
public sealed class ControlsPanel : Component
{
    public const string ActionKeyPrefix = "ControlsUI/";
    public const string ListeningKey = "ControlsUI/Listening";
    public const string ListeningPadKey = "ControlsUI/ListeningPad";
    public const string HintKey = "ControlsUI/Hint";
    public const string Waiting = "...";
    public const int SlotsPerAction = 3;

    // set with the scene
    public SceneObject? settingsPanel;
    /// <summary>By action, then primary, secondary, gamepad.</summary>
    public Text[] slotLabels = [];
    public Text? status;
    public CanvasGroup? group;

    // set by the code
    public bool listening;
    public PlayerAction listenAction;
    public BindingSlot listenSlot;

    private ActionMap? keys;
    private bool armed;

    protected override void Awake() => keys = new ActionMap(Settings);

    protected override void OnEnable() => StopListening();

    protected override void OnDisable() => StopListening();

    protected override void Update()
    {
        if (keys == null) return;
        if (listening) Listen();
        else if (Input.WasPressed(Key.Escape) || Input.WasPressed(GamepadButton.B)) Back();
        ShowBindings();
    }

    /// <summary>From the settings panel's "Controls" button.</summary>
    public void Open()
    {
        settingsPanel?.SetActive(false);
        SceneObject.SetActive(true);
    }

    public void Back()
    {
        SceneObject.SetActive(false);
        settingsPanel?.SetActive(true);
    }

    /// <summary>Waits for the key that the clicked slot is to have.</summary>
    public void StartListening(PlayerAction action, BindingSlot slot)
    {
        listening = true;
        armed = false;
        listenAction = action;
        listenSlot = slot;
        if (group != null) group.Interactable = false;
        if (status != null)
        {
            string pattern = Localization.Translate(slot == BindingSlot.Gamepad ? ListeningPadKey : ListeningKey);
            string name = Localization.Translate(ActionKeyPrefix + action);
            status.TranslationKey = null;
            status.Content = string.Format(CultureInfo.InvariantCulture, pattern.Length > 0 ? pattern : "{0}", name);
        }
    }

    public void ResetToDefaults()
    {
        StopListening();
        keys?.ResetToDefaults();
    }

    private void Listen()
    {
        // the press that started the wait is not the key it waits for
        if (!armed)
        {
            armed = true;
            return;
        }
        if (Input.WasPressed(Key.Escape))
        {
            StopListening();
            return;
        }
        if (listenSlot == BindingSlot.Gamepad)
        {
            for (var b = GamepadButton.A; b < GamepadButton.Count; b++)
            {
                if (!Input.WasPressed(b)) continue;
                keys!.BindPad(listenAction, b);
                StopListening();
                return;
            }
            return;
        }
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            if (!Input.WasPressed(k)) continue;
            keys!.Bind(listenAction, listenSlot, InputBinding.Of(k));
            StopListening();
            return;
        }
        for (var m = MouseButton.Left; m < MouseButton.Count; m++)
        {
            if (!Input.WasPressed(m)) continue;
            keys!.Bind(listenAction, listenSlot, InputBinding.Of(m));
            StopListening();
            return;
        }
    }

    private void StopListening()
    {
        listening = false;
        if (group != null) group.Interactable = true;
        if (status != null) status.TranslationKey = HintKey;
    }

    private void ShowBindings()
    {
        for (int a = 0; a < ActionMap.ActionCount; a++)
        {
            var action = (PlayerAction)a;
            for (int s = 0; s < SlotsPerAction; s++)
            {
                int i = a * SlotsPerAction + s;
                if (i >= slotLabels.Length || slotLabels[i] == null) return;
                var slot = (BindingSlot)s;
                slotLabels[i].Content = listening && listenAction == action && listenSlot == slot ? Waiting
                    : slot == BindingSlot.Gamepad ? KeyNames.Of(keys!.Pad(action), Localization)
                    : KeyNames.Of(keys!.Binding(action, slot), Localization);
            }
        }
    }
}
