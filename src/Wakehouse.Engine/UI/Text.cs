namespace Wakehouse.Engine.UI;

/// <summary>
/// A text in its rectangle. The layout pass breaks it into lines for the rectangle's width and keeps them
/// until the text, its size, its wrapping or the width change, so an unchanging text costs nothing.
/// A text that changes often (a clock) can be written from characters with <see cref="SetContent"/>:
/// they are copied into a buffer the text keeps, so showing them makes no new string.
/// </summary>
public sealed class Text : Graphic
{
    // Room for a few lines from the start, so that a text's first showing (a caption, mid-game) is no garbage.
    private readonly List<int> lineStarts = new(2);
    private readonly List<int> lineLengths = new(2);
    private readonly List<float> lineWidths = new(2);
    private readonly List<string> lineStrings = new();
    private readonly Action refresh;
    // The shown characters live in content, or (written with SetContent) in chars until a string is asked for.
    private string? content = "";
    private char[] chars = [];
    private int charCount;
    private string? translationKey;
    private float fontSize = 36;
    private float shownSize = 36;
    private bool wrap = true;
    private bool shrinkToFit;
    private bool linesStale = true;
    private int lineStringsVersion = -1;
    private float linesWidth = float.NaN;
    private TextMeasure? linesMeasure;

    public Text()
    {
        RaycastTarget = false;
        refresh = Refresh;
    }

    /// <summary>The shown text; setting the text it already shows changes nothing.</summary>
    public string Content
    {
        get => content ??= new string(chars, 0, charCount);
        set
        {
            value ??= "";
            if (Chars.SequenceEqual(value)) return;
            content = value;
            ContentChanged();
        }
    }

    /// <summary>The shown characters, without making a string of them.</summary>
    public ReadOnlySpan<char> Chars => content != null ? content.AsSpan() : chars.AsSpan(0, charCount);

    /// <summary>Grows by one each time the shown characters change; a renderer may keep what it made of them until then.</summary>
    public int ContentVersion { get; private set; }

    /// <summary>Shows a copy of these characters; the same characters as now change nothing.</summary>
    public void SetContent(ReadOnlySpan<char> value)
    {
        if (Chars.SequenceEqual(value)) return;
        if (chars.Length < value.Length) chars = new char[Math.Max(value.Length, Math.Max(16, chars.Length * 2))];
        value.CopyTo(chars);
        charCount = value.Length;
        content = null;
        ContentChanged();
    }

    /// <summary>Size in reference pixels.</summary>
    public float FontSize
    {
        get => fontSize;
        set
        {
            if (fontSize == value) return;
            fontSize = value;
            shownSize = value;
            linesStale = true;
        }
    }

    /// <summary>The size the letters are drawn at: <see cref="FontSize"/>, or less where <see cref="ShrinkToFit"/> made room.</summary>
    public float ShownSize => shownSize;

    /// <summary>
    /// Draws the letters smaller, down to half the size, when a line (or, wrapping, a word) is wider than the rectangle:
    /// for short labels whose longest translation would run past their button.
    /// </summary>
    public bool ShrinkToFit
    {
        get => shrinkToFit;
        set
        {
            if (shrinkToFit == value) return;
            shrinkToFit = value;
            linesStale = true;
        }
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Breaks lines at spaces to fit the rectangle's width; a word wider than the rectangle keeps its own line.</summary>
    public bool Wrap
    {
        get => wrap;
        set
        {
            if (wrap == value) return;
            wrap = value;
            linesStale = true;
        }
    }

    /// <summary>Distance between baselines as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    public float LineHeight => shownSize * LineSpacing;

    /// <summary>The lines of the last layout pass, top to bottom (made into strings only when asked for).</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            if (lineStringsVersion == Version) return lineStrings;
            lineStringsVersion = Version;
            lineStrings.Clear();
            var whole = Content;
            for (int i = 0; i < lineStarts.Count; i++)
            {
                int start = lineStarts[i], length = lineLengths[i];
                lineStrings.Add(start == 0 && length == whole.Length ? whole : whole.Substring(start, length));
            }
            return lineStrings;
        }
    }

    /// <summary>Each line's width in reference pixels, as measured by <see cref="UISystem.MeasureText"/>.</summary>
    public IReadOnlyList<float> LineWidths => lineWidths;

    /// <summary>The lines of the last layout pass as places in <see cref="Chars"/>, for a renderer that draws them without strings.</summary>
    public int LineCount => lineStarts.Count;
    public int LineStart(int line) => lineStarts[line];
    public int LineLength(int line) => lineLengths[line];

    /// <summary>Grows by one each time the lines are rebuilt; a renderer may cache what it made of them until then.</summary>
    public int Version { get; private set; }

    public float PreferredHeight => lineStarts.Count * LineHeight;

    /// <summary>When set, the text shows this key's translation and follows language changes.</summary>
    public string? TranslationKey
    {
        get => translationKey;
        set
        {
            if (translationKey == value) return;
            translationKey = value;
            if (IsActiveAndEnabled) Refresh();
        }
    }

    protected internal override void OnEnable()
    {
        Host.Localization.LanguageChanged += refresh;
        Refresh();
    }

    protected internal override void OnDisable() => Host.Localization.LanguageChanged -= refresh;

    private void Refresh()
    {
        if (translationKey != null) Content = Host.Localization.Translate(translationKey);
    }

    private void ContentChanged()
    {
        ContentVersion++;
        linesStale = true;
    }

    internal void RefreshLines(float width, TextMeasure measure)
    {
        bool sameMeasure = ReferenceEquals(measure, linesMeasure);
        // a text that neither wraps nor shrinks reads the same at any width
        if (!linesStale && sameMeasure && (width == linesWidth || !wrap && !shrinkToFit)) return;
        linesStale = false;
        linesWidth = width;
        linesMeasure = measure;
        shownSize = fontSize;
        BreakLines(width, measure);
        if (shrinkToFit && width > 0)
        {
            float widest = 0;
            for (int i = 0; i < lineWidths.Count; i++) widest = MathF.Max(widest, lineWidths[i]);
            // widths grow in step with the size, so one more pass at the size that fits is enough
            if (widest > width)
            {
                shownSize = MathF.Max(fontSize * 0.5f, fontSize * width / widest);
                BreakLines(width, measure);
            }
        }
        Version++;
    }

    private void BreakLines(float width, TextMeasure measure)
    {
        lineStarts.Clear();
        lineLengths.Clear();
        lineWidths.Clear();
        var text = Chars;
        if (text.Length == 0) return;
        int start = 0;
        while (true)
        {
            int newline = text[start..].IndexOf('\n');
            int end = newline < 0 ? text.Length : start + newline;
            AddParagraph(text, start, end, width, measure);
            if (newline < 0) break;
            start = end + 1;
        }
    }

    private void AddParagraph(ReadOnlySpan<char> text, int start, int end, float width, TextMeasure measure)
    {
        if (!wrap || width <= 0)
        {
            AddLine(text, start, end, measure);
            return;
        }
        int lineStart = start, lineEnd = start, i = start;
        while (i < end)
        {
            int wordStart = i;
            while (wordStart < end && text[wordStart] == ' ') wordStart++;
            if (wordStart >= end) break;
            int space = text[wordStart..end].IndexOf(' ');
            int wordEnd = space < 0 ? end : wordStart + space;
            if (lineEnd == lineStart)
            {
                lineStart = wordStart;
                lineEnd = wordEnd;
            }
            else if (measure(text[lineStart..wordEnd], shownSize) <= width) lineEnd = wordEnd;
            else
            {
                AddLine(text, lineStart, lineEnd, measure);
                lineStart = wordStart;
                lineEnd = wordEnd;
            }
            i = wordEnd;
        }
        AddLine(text, lineStart, lineEnd, measure);
    }

    private void AddLine(ReadOnlySpan<char> text, int start, int end, TextMeasure measure)
    {
        lineStarts.Add(start);
        lineLengths.Add(end - start);
        lineWidths.Add(end == start ? 0 : measure(text[start..end], shownSize));
    }
}
