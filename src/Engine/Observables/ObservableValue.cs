namespace Engine.Observables;

/// <summary>
/// A value that tells its subscribers about it: once at once when they subscribe, then after each change
/// to a different value (by <see cref="EqualityComparer{T}.Default"/>). Used from the main thread.
/// </summary>
public sealed class ObservableValue<T>
{
    readonly Subscribers<T> _subscribers = new();
    T _value;
    int _version;

    public ObservableValue(T initial = default!) => _value = initial;

    public T Value
    {
        get => _value;
        set
        {
            if (EqualityComparer<T>.Default.Equals(_value, value)) return;
            _value = value;
            var version = ++_version;
            foreach (var entry in _subscribers.Snapshot)
            {
                // A subscriber changed the value again: that newer notification has told everyone.
                if (version != _version) return;
                entry.Invoke(value);
            }
        }
    }

    public int SubscriberCount => _subscribers.Count;

    /// <summary>Calls <paramref name="onValue"/> now with the current value and after each change; dispose to stop.</summary>
    public IDisposable Subscribe(Action<T> onValue)
    {
        var subscription = _subscribers.Add(onValue);
        ((Subscribers<T>.Subscription)subscription).Invoke(_value);
        return subscription;
    }

    public override string ToString() => _value?.ToString() ?? "";
}
