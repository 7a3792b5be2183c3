namespace Wakehouse.Engine.UI;

/// <summary>The width of characters set on one line at a font size, in reference pixels.</summary>
public delegate float TextMeasure(ReadOnlySpan<char> text, float size);
