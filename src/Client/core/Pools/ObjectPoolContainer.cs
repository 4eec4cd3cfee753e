namespace TexasHoldem.Utils;

/// <summary>One pool slot: an item and whether it is handed out.</summary>
public class ObjectPoolContainer<T>
{
    private T _item;

    public ObjectPoolContainer(T item)
    {
        _item = item;
    }

    public bool Used { get; private set; }

    public T Item
    {
        get => _item;
        set => _item = value;
    }

    public void Consume() => Used = true;

    public void Release() => Used = false;
}
