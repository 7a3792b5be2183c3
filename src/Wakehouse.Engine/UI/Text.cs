namespace Wakehouse.Engine.UI;

/// <summary>
/// A text in its rectangle. The layout pass breaks it into <see cref="Lines"/> for the rectangle's width and
/// keeps them until the text, its size, its wrapping or the width change, so an unchanging text costs nothing.
/// </summary>
public sealed class Text : Graphic
{
    private readonly List<string> lines = new();
    private readonly List<float> lineWidths = new();
    private readonly Action refresh;
    private string content = "";
    private string? translationKey;
    private float fontSize = 36;
    private bool wrap = true;
    private bool linesStale = true;
    private float linesWidth = float.NaN;
    private Func<string, float, float>? linesMeasure;

    public Text()
    {
        RaycastTarget = false;
        refresh = Refresh;
    }

    /// <summary>The shown text; setting the text it already shows changes nothing.</summary>
    public string Content
    {
        get => content;
        set
        {
            value ??= "";
            if (string.Equals(content, value, StringComparison.Ordinal)) return;
            content = value;
            linesStale = true;
        }
    }

    /// <summary>Size in reference pixels.</summary>
    public float FontSize
    {
        get => fontSize;
        set
        {
            if (fontSize == value) return;
            fontSize = value;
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

    public float LineHeight => fontSize * LineSpacing;

    /// <summary>The lines of the last layout pass, top to bottom.</summary>
    public IReadOnlyList<string> Lines => lines;

    /// <summary>Each line's width in reference pixels, as measured by <see cref="UISystem.MeasureText"/>.</summary>
    public IReadOnlyList<float> LineWidths => lineWidths;

    /// <summary>Grows by one each time <see cref="Lines"/> is rebuilt; a renderer may cache what it made of them until then.</summary>
    public int Version { get; private set; }

    public float PreferredHeight => lines.Count * LineHeight;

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

    internal void RefreshLines(float width, Func<string, float, float> measure)
    {
        bool sameMeasure = ReferenceEquals(measure, linesMeasure);
        if (!linesStale && sameMeasure && (width == linesWidth || !wrap)) return;
        linesStale = false;
        linesWidth = width;
        linesMeasure = measure;
        lines.Clear();
        lineWidths.Clear();
        if (content.Length > 0)
        {
            int start = 0;
            while (true)
            {
                int newline = content.IndexOf('\n', start);
                int end = newline < 0 ? content.Length : newline;
                AddParagraph(start, end, width, measure);
                if (newline < 0) break;
                start = newline + 1;
            }
        }
        Version++;
    }

    private void AddParagraph(int start, int end, float width, Func<string, float, float> measure)
    {
        if (!wrap || width <= 0)
        {
            AddLine(start, end, measure);
            return;
        }
        int lineStart = start, lineEnd = start, i = start;
        while (i < end)
        {
            int wordStart = i;
            while (wordStart < end && content[wordStart] == ' ') wordStart++;
            if (wordStart >= end) break;
            int wordEnd = content.IndexOf(' ', wordStart, end - wordStart);
            if (wordEnd < 0) wordEnd = end;
            if (lineEnd == lineStart)
            {
                lineStart = wordStart;
                lineEnd = wordEnd;
            }
            else if (measure(content.Substring(lineStart, wordEnd - lineStart), fontSize) <= width) lineEnd = wordEnd;
            else
            {
                AddLine(lineStart, lineEnd, measure);
                lineStart = wordStart;
                lineEnd = wordEnd;
            }
            i = wordEnd;
        }
        AddLine(lineStart, lineEnd, measure);
    }

    private void AddLine(int start, int end, Func<string, float, float> measure)
    {
        var line = start == 0 && end == content.Length ? content : content.Substring(start, end - start);
        lines.Add(line);
        lineWidths.Add(line.Length == 0 ? 0 : measure(line, fontSize));
    }
}
