namespace Wakehouse.Engine.Animation;

/// <summary>
/// The players the animation system advances. Removal leaves a hole until the next compaction, so a
/// player switched off while the list is being walked (by an event, an active track) never shifts the walk.
/// </summary>
internal sealed class LiveList<T> where T : class
{
    private readonly List<T?> items = new();
    private bool hasHoles;

    public int Count => items.Count;

    public T? this[int index] => items[index];

    public void Add(T item) => items.Add(item);

    public void Remove(T item)
    {
        int i = items.IndexOf(item);
        if (i < 0) return;
        items[i] = null;
        hasHoles = true;
    }

    public void Compact()
    {
        if (!hasHoles) return;
        hasHoles = false;
        items.RemoveAll(static x => x is null);
    }

    public void Clear()
    {
        items.Clear();
        hasHoles = false;
    }
}
