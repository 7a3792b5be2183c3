namespace Wakehouse.Engine.UI;

/// <summary>A list of listeners that can be cleared and added to; a click runs them in the order they were added.</summary>
public sealed class UiEvent
{
    private readonly ListenerList<Action> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        var items = listeners.BeginInvoke(out int n);
        try
        {
            for (int i = 0; i < n; i++) items[i]();
        }
        finally { listeners.EndInvoke(); }
    }
}
