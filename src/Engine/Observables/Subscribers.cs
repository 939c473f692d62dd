using Engine.Platform;

namespace Engine.Observables;

/// <summary>
/// Callbacks kept as a copy-on-write array: subscribing allocates, notifying does not, and a callback
/// may subscribe or unsubscribe while a notification runs (one unsubscribed mid-way is not called again).
/// A throwing callback is logged; the others still run.
/// </summary>
internal sealed class Subscribers<T>
{
    static readonly Subscription[] Empty = Array.Empty<Subscription>();

    Subscription[] _entries = Empty;

    public int Count => _entries.Length;

    /// <summary>The current subscriptions; stable while iterated.</summary>
    public Subscription[] Snapshot => _entries;

    public IDisposable Add(Action<T> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var entry = new Subscription(this, callback);
        lock (this)
        {
            var grown = new Subscription[_entries.Length + 1];
            _entries.CopyTo(grown, 0);
            grown[^1] = entry;
            _entries = grown;
        }
        return entry;
    }

    public void Notify(T value)
    {
        foreach (var entry in _entries) entry.Invoke(value);
    }

    void Remove(Subscription entry)
    {
        lock (this)
        {
            var index = Array.IndexOf(_entries, entry);
            if (index < 0) return;
            if (_entries.Length == 1) { _entries = Empty; return; }
            var shrunk = new Subscription[_entries.Length - 1];
            Array.Copy(_entries, 0, shrunk, 0, index);
            Array.Copy(_entries, index + 1, shrunk, index, shrunk.Length - index);
            _entries = shrunk;
        }
    }

    internal sealed class Subscription : IDisposable
    {
        Subscribers<T>? _owner;
        readonly Action<T> _callback;

        public Subscription(Subscribers<T> owner, Action<T> callback) => (_owner, _callback) = (owner, callback);

        public bool IsActive => _owner is not null;

        public void Invoke(T value)
        {
            if (_owner is null) return;
            try { _callback(value); }
            catch (Exception ex) { PlatformLog.Exception(ex, "Observable subscriber"); }
        }

        public void Dispose() => Interlocked.Exchange(ref _owner, null)?.Remove(this);
    }
}
