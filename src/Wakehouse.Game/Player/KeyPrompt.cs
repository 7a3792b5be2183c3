using Wakehouse.Engine.UI;
using Wakehouse.Game.Interaction;

namespace Wakehouse.Game.Player;

/// <summary>
/// One line that says which key does what, "[E] Pick Red key", on a dark plate as wide as its words. The
/// characters are copied into a buffer the line keeps, so writing the same prompt every frame makes nothing.
/// </summary>
public sealed class KeyPrompt : Component
{
    private const float PlatePadding = 28f;

    // set with the scene
    public Text? text;
    public Image? plate;

    private char[] buffer = new char[64];
    private readonly PlateFit fit = new();
    private RectTransform? rect;

    public void Show(ReadOnlySpan<char> key, ReadOnlySpan<char> label)
    {
        if (text == null) return;
        int length = key.Length + label.Length + 3;
        if (buffer.Length < length) buffer = new char[length * 2];
        buffer[0] = '[';
        key.CopyTo(buffer.AsSpan(1));
        buffer[key.Length + 1] = ']';
        buffer[key.Length + 2] = ' ';
        label.CopyTo(buffer.AsSpan(key.Length + 3));
        text.SetContent(buffer.AsSpan(0, length));
        SetShown(true);
        if (plate != null) fit.Fit(Host.UI, text, plate, PlatePadding * 2);
    }

    public void Hide() => SetShown(false);

    /// <summary>Moves the line to a distance below where the first line of prompts sits.</summary>
    public void PlaceBelowFirst(float offset)
    {
        rect ??= SceneObject.GetComponent<RectTransform>();
        if (rect == null || rect.AnchoredPosition.Y == offset) return;
        rect.AnchoredPosition = new System.Numerics.Vector2(rect.AnchoredPosition.X, offset);
    }

    /// <summary>The line's pictures come and go, never its object, so showing a prompt mid-game wakes nothing.</summary>
    private void SetShown(bool on)
    {
        if (text != null && text.Enabled != on) text.Enabled = on;
        if (plate != null && plate.Enabled != on) plate.Enabled = on;
    }
}
