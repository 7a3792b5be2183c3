using System.Numerics;
using RL = Raylib_cs;

namespace Wakehouse.Desktop.Rendering;

/// <summary>
/// Letters painted for one look (the text, its line height and its width), the size of the card they cover
/// in world units, and how many world texts show it.
/// </summary>
internal sealed class WorldTextCard(string text, float lineHeight, float maxWidth)
{
    public string Text { get; } = text;
    public float LineHeight { get; } = lineHeight;
    public float MaxWidth { get; } = maxWidth;
    public RL.Texture2D Texture;
    public Vector2 Size;
    public int Users;

    public (string, float, float) Look => (Text, LineHeight, MaxWidth);
}
