using System.Numerics;
using Wakehouse.Engine.UI;

namespace Wakehouse.Game;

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
    private int measuredVersion = -1;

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
        FitPlate();
    }

    public void Hide() => SetShown(false);

    /// <summary>The line's pictures come and go, never its object, so showing a prompt mid-game wakes nothing.</summary>
    private void SetShown(bool on)
    {
        if (text != null && text.Enabled != on) text.Enabled = on;
        if (plate != null && plate.Enabled != on) plate.Enabled = on;
    }

    private void FitPlate()
    {
        if (plate == null || text == null || text.ContentVersion == measuredVersion) return;
        measuredVersion = text.ContentVersion;
        var rect = plate.RectTransform;
        if (rect == null) return;
        float width = Host.UI.MeasureText(text.Chars, text.FontSize) + PlatePadding * 2;
        rect.SizeDelta = new Vector2(width, rect.SizeDelta.Y);
    }
}
