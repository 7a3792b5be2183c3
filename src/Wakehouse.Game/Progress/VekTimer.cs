using System.Globalization;
using Wakehouse.Engine.UI;

namespace Wakehouse.Game.Progress;

/// <summary>
/// The run timer: counts scaled game time while its object is active, so the pause holds it and a hidden
/// timer stops, and shows it after whatever caption the layout puts before the colon ("Time:01.02.05").
/// </summary>
public sealed class VekTimer : Component
{
    private float secondsCount;
    private int minuteCount;
    private int hourCount;

    /// <summary>The run's elapsed time in whole seconds.</summary>
    public int totalTime;

    private Text? timerText;

    // The text only changes once a second, and is written from a buffer kept here into the text's own:
    // the clock makes no garbage at all.
    private int writtenVersion = -1;
    private int writtenSeconds = -1;
    private int writtenMinutes = -1;
    private int writtenHours = -1;
    private char[] buffer = new char[32];

    protected override void Start() => timerText = GetComponent<Text>();

    protected override void Update() => UpdateTimerUI();

    /// <summary>Advances the counters by one frame and rewrites the timer text.</summary>
    public void UpdateTimerUI()
    {
        secondsCount += Time.FrameDeltaTime;
        if (secondsCount >= 60.0f)
        {
            // What lies past 60 is dropped, not carried: the count restarts at the minute.
            secondsCount = 0;
            minuteCount++;
        }
        if (minuteCount >= 60)
        {
            minuteCount = 0;
            hourCount++;
        }
        int seconds = WholeSeconds;
        totalTime = hourCount * 3600 + minuteCount * 60 + seconds;

        if (timerText == null) return;
        var current = timerText.Chars;
        // a caption changed by someone else (a new language) shows a new version: it is kept from then on
        if (timerText.ContentVersion == writtenVersion && seconds == writtenSeconds && minuteCount == writtenMinutes && hourCount == writtenHours) return;

        int colon = current.IndexOf(':');
        var label = colon < 0 ? current : current[..colon];
        int needed = label.Length + 1 + 3 * 12;
        if (buffer.Length < needed) buffer = new char[needed];
        var span = buffer.AsSpan();
        label.CopyTo(span);
        int n = label.Length;
        span[n++] = ':';
        n += WriteTwoDigits(span[n..], hourCount);
        span[n++] = '.';
        n += WriteTwoDigits(span[n..], minuteCount);
        span[n++] = '.';
        n += WriteTwoDigits(span[n..], seconds);

        timerText.SetContent(span[..n]);
        writtenVersion = timerText.ContentVersion;
        writtenSeconds = seconds;
        writtenMinutes = minuteCount;
        writtenHours = hourCount;
    }

    /// <summary>The time so far with no caption, "01:02:05"; hours keep every digit past two.</summary>
    public string GetTimeToString()
    {
        Span<char> span = stackalloc char[3 * 12];
        int n = WriteTwoDigits(span, hourCount);
        span[n++] = ':';
        n += WriteTwoDigits(span[n..], minuteCount);
        span[n++] = ':';
        n += WriteTwoDigits(span[n..], WholeSeconds);
        return new string(span[..n]);
    }

    private int WholeSeconds => (int)secondsCount;

    private static int WriteTwoDigits(Span<char> into, int value)
    {
        if (value is >= 0 and <= 9)
        {
            into[0] = '0';
            into[1] = (char)('0' + value);
            return 2;
        }
        value.TryFormat(into, out int written, default, CultureInfo.InvariantCulture);
        return written;
    }
}
