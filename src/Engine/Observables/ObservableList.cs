using System.Collections;

namespace Engine.Observables;

public readonly record struct ListAdd<T>(int Index, T Value);
public readonly record struct ListReplace<T>(int Index, T OldValue, T NewValue);
public readonly record struct ListRemove<T>(int Index, T Value);

/// <summary>
/// A list that reports its changes: add, replace, remove, clear, and the count after any change of it
/// (after the change's own notification). Used from the main thread.
/// </summary>
public sealed class ObservableList<T> : IReadOnlyList<T>
{
    readonly List<T> _items;
    readonly Subscribers<ListAdd<T>> _added = new();
    readonly Subscribers<ListReplace<T>> _replaced = new();
    readonly Subscribers<ListRemove<T>> _removed = new();
    readonly Subscribers<int> _cleared = new();
    readonly Subscribers<int> _countChanged = new();

    public ObservableList() => _items = new List<T>();

    public ObservableList(IEnumerable<T> items) => _items = new List<T>(items);

    public int Count => _items.Count;

    public T this[int index]
    {
        get => _items[index];
        set => Replace(index, value);
    }

    public void Add(T item) => Insert(_items.Count, item);

    public void Insert(int index, T item)
    {
        _items.Insert(index, item);
        _added.Notify(new ListAdd<T>(index, item));
        _countChanged.Notify(_items.Count);
    }

    /// <summary>Puts <paramref name="item"/> at <paramref name="index"/>; reported even when equal to the old item.</summary>
    public void Replace(int index, T item)
    {
        var old = _items[index];
        _items[index] = item;
        _replaced.Notify(new ListReplace<T>(index, old, item));
    }

    public void RemoveAt(int index)
    {
        var item = _items[index];
        _items.RemoveAt(index);
        _removed.Notify(new ListRemove<T>(index, item));
        _countChanged.Notify(_items.Count);
    }

    public bool Remove(T item)
    {
        var index = _items.IndexOf(item);
        if (index < 0) return false;
        RemoveAt(index);
        return true;
    }

    /// <summary>Empties the list; the clear subscribers receive how many items it held.</summary>
    public void Clear()
    {
        var count = _items.Count;
        _items.Clear();
        _cleared.Notify(count);
        if (count != 0) _countChanged.Notify(0);
    }

    public int IndexOf(T item) => _items.IndexOf(item);
    public bool Contains(T item) => _items.Contains(item);

    public IDisposable SubscribeAdd(Action<ListAdd<T>> onAdd) => _added.Add(onAdd);
    public IDisposable SubscribeReplace(Action<ListReplace<T>> onReplace) => _replaced.Add(onReplace);
    public IDisposable SubscribeRemove(Action<ListRemove<T>> onRemove) => _removed.Add(onRemove);
    public IDisposable SubscribeClear(Action<int> onClear) => _cleared.Add(onClear);
    /// <summary>Called with the new count after each change of it (not at subscription).</summary>
    public IDisposable SubscribeCountChanged(Action<int> onCount) => _countChanged.Add(onCount);

    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();
}
