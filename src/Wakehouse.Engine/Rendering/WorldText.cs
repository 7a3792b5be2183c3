namespace Wakehouse.Engine.Rendering;

/// <summary>
/// Text on a flat card in the scene: a note, a sign, a keypad's display. The card lies in the object's
/// X-Y plane, centred on the object, and reads the right way round from in front (the side its forward
/// axis points to), so turning the object to look at the player turns the text to face them.
/// </summary>
public sealed class WorldText : Component
{
    private string text = "";
    private float lineHeight = 0.1f;
    private float maxWidth;

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (string.Equals(text, value, StringComparison.Ordinal)) return;
            text = value;
            Version++;
        }
    }

    /// <summary>World units from one line to the next; the letters are a little smaller.</summary>
    public float LineHeight
    {
        get => lineHeight;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), "a line is taller than 0");
            if (value == lineHeight) return;
            lineHeight = value;
            Version++;
        }
    }

    /// <summary>World units a line may run before it wraps; 0 never wraps.</summary>
    public float MaxWidth
    {
        get => maxWidth;
        set
        {
            value = Math.Max(0, value);
            if (value == maxWidth) return;
            maxWidth = value;
            Version++;
        }
    }

    /// <summary>The ink.</summary>
    public Color Color { get; set; } = new(0.08f, 0.06f, 0.05f);

    /// <summary>Glows at its own colour instead of taking the scene's light (displays, painted signs in the dark).</summary>
    public bool Unlit { get; set; }

    /// <summary>Bumped when the letters or their layout change, so the renderer paints the card again.</summary>
    public int Version { get; private set; }

    protected internal override void OnEnable() => Host.Rendering.Add(this);
    protected internal override void OnDisable() => Host.Rendering.Remove(this);
}
