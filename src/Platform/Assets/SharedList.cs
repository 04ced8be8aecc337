namespace Platform;

/// <summary>A named list asset shared by every component that references it.</summary>
public class SharedList<T> : Asset
{
    [SerializeField] private List<T> items = [];

    public int Count => items.Count;

    public T this[int index] => items[index];

    public IReadOnlyList<T> Items => items;

    public void Add(T item) => items.Add(item);

    public bool Remove(T item) => items.Remove(item);

    public bool Contains(T item) => items.Contains(item);

    public void Clear() => items.Clear();
}
