namespace Knobworks.Engine;

/// <summary>Live objects in creation order, with O(1) removal; holes are closed lazily.</summary>
internal sealed class ObjectRegistry<T> where T : EngineObject
{
    private T?[] items = new T?[64];
    private int count;
    private int holes;

    public int Count => count - holes;

    public void Add(T item)
    {
        if (count == items.Length)
        {
            if (holes > count / 4) Compact();
            else Array.Resize(ref items, items.Length * 2);
        }
        item.RegistryIndex = count;
        items[count++] = item;
    }

    public void Remove(T item)
    {
        var i = item.RegistryIndex;
        if ((uint)i >= (uint)count || !ReferenceEquals(items[i], item)) return;
        items[i] = null;
        item.RegistryIndex = -1;
        holes++;
    }

    /// <summary>A snapshot in creation order, safe to walk while objects come and go.</summary>
    public List<T> Snapshot()
    {
        var list = new List<T>(Count);
        for (var i = 0; i < count; i++)
            if (items[i] is { } item) list.Add(item);
        return list;
    }

    /// <summary>Walks the live objects in creation order; the callback must not add or remove.</summary>
    public IEnumerable<T> Live()
    {
        for (var i = 0; i < count; i++)
            if (items[i] is { } item) yield return item;
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < count; r++)
        {
            var item = items[r];
            if (item is null) continue;
            item.RegistryIndex = w;
            items[w++] = item;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }
}
