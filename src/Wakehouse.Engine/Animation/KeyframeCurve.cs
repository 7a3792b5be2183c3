namespace Wakehouse.Engine.Animation;

/// <summary>Keys of one value kept sorted by time; a key added at a time already keyed goes after the old one.</summary>
internal sealed class KeyframeCurve<T> where T : struct
{
    private readonly List<float> times = new();
    private readonly List<T> values = new();

    public int Count => times.Count;
    public float LastTime => times.Count == 0 ? 0 : times[^1];
    public float FirstTime => times.Count == 0 ? 0 : times[0];

    public T this[int index] => values[index];

    public void Add(float time, T value)
    {
        if (!float.IsFinite(time) || time < 0) throw new ArgumentOutOfRangeException(nameof(time), "a key's time is a finite number of seconds, 0 or more");
        int i = times.Count;
        while (i > 0 && times[i - 1] > time) i--;
        times.Insert(i, time);
        values.Insert(i, value);
    }

    /// <summary>The last key at or before <paramref name="time"/>, or -1 before the first key.</summary>
    public int Floor(float time)
    {
        int lo = 0, hi = times.Count - 1, found = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) { found = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return found;
    }

    /// <summary>The two keys around <paramref name="time"/> and how far between them it lies; clamps outside the keys.</summary>
    public void Locate(float time, out int a, out int b, out float u)
    {
        int last = times.Count - 1;
        int i = Floor(time);
        if (i < 0) { a = b = 0; u = 0; return; }
        if (i >= last) { a = b = last; u = 0; return; }
        a = i;
        b = i + 1;
        u = (time - times[a]) / (times[b] - times[a]);
    }
}
