namespace Wakehouse.Engine.UI;

/// <summary>
/// Listeners kept so that a call runs exactly those that were there when it began: a listener that removes
/// itself, clears the list or adds another while the call runs neither skips nor repeats anyone.
/// </summary>
internal sealed class ListenerList<TDelegate> where TDelegate : Delegate
{
    private TDelegate[] items = [];
    private int count;
    private int invoking;

    public int Count => count;

    public void Add(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (count == items.Length)
        {
            var grown = new TDelegate[Math.Max(4, count * 2)];
            Array.Copy(items, grown, count);
            items = grown;
        }
        // Writing past the count leaves a running call's view untouched.
        items[count++] = listener;
    }

    public void Remove(TDelegate listener)
    {
        int index = Array.IndexOf(items, listener, 0, count);
        if (index < 0) return;
        if (invoking > 0)
        {
            var copy = new TDelegate[items.Length];
            Array.Copy(items, copy, count);
            items = copy;
        }
        Array.Copy(items, index + 1, items, index, count - index - 1);
        items[--count] = null!;
    }

    public void Clear()
    {
        if (invoking > 0) items = [];
        else Array.Clear(items, 0, count);
        count = 0;
    }

    /// <summary>The listeners to run now; pair with <see cref="EndInvoke"/>.</summary>
    public TDelegate[] BeginInvoke(out int n)
    {
        invoking++;
        n = count;
        return items;
    }

    public void EndInvoke() => invoking--;
}
