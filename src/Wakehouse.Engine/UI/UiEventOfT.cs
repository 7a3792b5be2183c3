namespace Wakehouse.Engine.UI;

/// <summary>A list of listeners that take a value; a value change runs them in the order they were added.</summary>
public sealed class UiEvent<T>
{
    private readonly ListenerList<Action<T>> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        var items = listeners.BeginInvoke(out int n);
        try
        {
            for (int i = 0; i < n; i++) items[i](value);
        }
        finally { listeners.EndInvoke(); }
    }
}
