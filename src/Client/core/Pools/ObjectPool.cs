/*
 * Lends out reusable items and takes them back without destroying them. GetItem and ReleaseItem
 * change a slot's Used flag and its lookup entry together, so the lookup holds just the items now
 * out and its count is the number in use. Slots are added but not removed, so the pool never
 * shrinks after a peak.
 */
namespace TexasHoldem.Utils;

/// <summary>
/// A pool of items made by a factory. Free slots are handed out round-robin, starting after the slot where the last
/// search stopped; when every slot is in use the pool grows by one. Main thread only.
/// </summary>
public class ObjectPool<T>
    where T : notnull
{
    private readonly List<ObjectPoolContainer<T>> list;
    /// <summary>
    /// Keyed by the item's own equality, so two items out at once must not compare equal: the Add
    /// in GetItem throws on a duplicate key.
    /// </summary>
    private readonly Dictionary<T, ObjectPoolContainer<T>> lookup;
    private readonly Func<T> factoryFunc;
    private int lastIndex;

    public ObjectPool(Func<T> factoryFunc, int initialSize)
    {
        this.factoryFunc = factoryFunc;
        list = new List<ObjectPoolContainer<T>>(Math.Max(0, initialSize));
        lookup = new Dictionary<T, ObjectPoolContainer<T>>(Math.Max(0, initialSize));
        Warm(initialSize);
    }

    public int Count => list.Count;

    public int CountUsedItems => lookup.Count;

    internal void Warm(int capacity)
    {
        for (var i = 0; i < capacity; i++)
        {
            CreateContainer();
        }
    }

    internal ObjectPoolContainer<T> CreateContainer()
    {
        var container = new ObjectPoolContainer<T>(factoryFunc());
        list.Add(container);
        return container;
    }

    public T GetItem()
    {
        ObjectPoolContainer<T>? container = null;
        // Tests each slot at most once, advancing first: with three free slots and lastIndex 0,
        // successive calls pick 1, 2, then 0.
        for (var i = 0; i < list.Count; i++)
        {
            lastIndex++;
            if (lastIndex > list.Count - 1)
            {
                lastIndex = 0;
            }

            if (!list[lastIndex].Used)
            {
                container = list[lastIndex];
                break;
            }
        }

        container ??= CreateContainer();
        container.Consume();
        lookup.Add(container.Item, container);
        return container.Item;
    }

    public void ReleaseItem(object? item)
    {
        if (item == null)
        {
            WarnNotPooled(null);
            return;
        }

        // An item of another type throws InvalidCastException here and does not reach the warning.
        ReleaseItem((T)item);
    }

    public void ReleaseItem(T item)
    {
        if (item != null && lookup.TryGetValue(item, out var container))
        {
            container.Release();
            lookup.Remove(item);
            return;
        }

        WarnNotPooled(item);
    }

    private static void WarnNotPooled(object? item)
    {
        PlatformLog.Warning("This object pool does not contain the item provided: " + item);
    }
}
