using System.Numerics;
using Wakehouse.Engine.UI;

namespace Wakehouse.Game.Interaction;

/// <summary>
/// Keeps a dark plate as wide as the words on it, whoever writes them: the hand button's label and the key
/// prompts under the crosshair both need it. The words are measured again only when they change, so a prompt
/// written every frame costs nothing.
/// </summary>
public sealed class PlateFit
{
    private int measuredVersion = -1;

    /// <summary>Widens or narrows the plate to the words plus <paramref name="padding"/> in all; false when they had not changed.</summary>
    public bool Fit(UISystem ui, Text words, Image plate, float padding)
    {
        if (words.ContentVersion == measuredVersion || plate.RectTransform is not { } rect) return false;
        measuredVersion = words.ContentVersion;
        if (words.Chars.IsEmpty) return true;
        float width = ui.MeasureText(words.Chars, words.FontSize) + padding;
        rect.SizeDelta = new Vector2(width, rect.SizeDelta.Y);
        return true;
    }
}
