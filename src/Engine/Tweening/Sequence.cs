namespace Engine.Tweening;

/// <summary>
/// Tweens and callbacks laid out on one time line. Append puts an item at the current end, Join at the start of the
/// last appended item, Insert at a given time. A nested tween starts (reads its start values) when the sequence
/// reaches it. The sequence's own ease reshapes its whole time line.
/// </summary>
public sealed class Sequence : Tween
{
    struct Item
    {
        public float Time;
        public Tween? Tween;
        public Action? Callback;
    }

    readonly List<Item> _items = new();
    float _lastStart;
    float _prev = -1f; // sequence time last applied; -1 is before the start, so time-0 callbacks run

    internal Sequence() { }

    public int ItemCount => _items.Count;

    public Sequence Append(Tween tween)
    {
        _lastStart = Duration;
        return Insert(Duration, tween);
    }

    /// <summary>Plays <paramref name="tween"/> together with the last appended item.</summary>
    public Sequence Join(Tween tween) => Insert(_lastStart, tween);

    public Sequence Insert(float time, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this || tween.Parent is not null) throw new InvalidOperationException("A tween can sit in one sequence only.");
        if (tween.Killed) throw new InvalidOperationException("A killed tween cannot be added to a sequence.");
        if (tween.Loops < 0) tween.Loops = 1; // an endless child would never let the sequence end
        tween.Parent = this;
        tween.Runner?.Detach(tween);
        tween.Playing = true;
        time = MathF.Max(0f, time);
        _items.Add(new Item { Time = time, Tween = tween });
        Duration = MathF.Max(Duration, time + tween.Delay + tween.FullDuration);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        _lastStart = Duration;
        Duration += MathF.Max(0f, seconds);
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        seconds = MathF.Max(0f, seconds);
        for (int i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            it.Time += seconds;
            _items[i] = it;
        }
        Duration += seconds;
        _lastStart += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _items.Add(new Item { Time = MathF.Max(0f, time), Callback = callback });
        Duration = MathF.Max(Duration, time);
        return this;
    }

    protected override void Begin() { }

    internal override void Apply(float eased)
    {
        float t = Duration <= 0f ? 0f : eased * Duration;
        float prev = _prev;
        if (t >= prev)
        {
            for (int i = 0; i < _items.Count; i++) Forward(_items[i], prev, t);
        }
        else
        {
            for (int i = _items.Count - 1; i >= 0; i--) Backward(_items[i], prev, t);
        }
        _prev = t;
    }

    static void Forward(in Item it, float prev, float t)
    {
        if (it.Callback is not null)
        {
            if (prev < it.Time && it.Time <= t) Invoke(it.Callback);
            return;
        }
        if (t < it.Time) return;
        var tw = it.Tween!;
        if (Gone(tw)) return;
        float local = t - it.Time;
        if (tw.Started && tw.Completed && local >= tw.Delay + tw.FullDuration) return;
        if (local < tw.Delay) return;
        tw.Goto(local - tw.Delay, forceEnd: false);
    }

    static void Backward(in Item it, float prev, float t)
    {
        if (it.Callback is not null)
        {
            if (t < it.Time && it.Time <= prev) Invoke(it.Callback);
            return;
        }
        var tw = it.Tween!;
        if (!tw.Started || prev < it.Time || Gone(tw)) return;
        float local = MathF.Max(0f, t - it.Time - tw.Delay);
        tw.GotoBack(local);
    }

    /// <summary>A nested tween that was killed, or whose linked object is destroyed, is skipped; the rest play on.</summary>
    static bool Gone(Tween tw)
    {
        if (tw.Killed) return true;
        if (!tw.LinkDead) return false;
        tw.Kill();
        return true;
    }

    internal override void RewindLoop()
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var tw = _items[i].Tween;
            if (tw is not null && tw.Started && !Gone(tw)) tw.ResetForParent();
        }
        _prev = -1f;
    }

    internal override void ResetCallbacks() => _prev = -1f;
}
