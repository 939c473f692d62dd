namespace Engine;

/// <summary>An ordered list of components with O(1) removal: removed slots are cleared and compacted after iteration.</summary>
internal sealed class ComponentList
{
    Component?[] _items = new Component?[64];
    int _count, _holes, _iterating;
    readonly UpdateKind _kind;

    public ComponentList(UpdateKind kind) => _kind = kind;

    public int Count => _count;
    /// <summary>The slot a pass is calling (where a component that threw sits).</summary>
    public int Cursor;
    public Component? this[int index] => _items[index];
    /// <summary>The backing array (iteration re-reads it: an add during the pass may grow it).</summary>
    public Component?[] Items => _items;

    public void Add(Component c, ref int slot)
    {
        // A slot of zero or more means already listed; -1 means not listed.
        if (slot >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        slot = _count;
        _items[_count++] = c;
    }

    public void Remove(ref int slot)
    {
        if (slot < 0) return;
        _items[slot] = null;
        slot = -1;
        _holes++;
        if (_iterating == 0) Compact();
    }

    public void BeginIteration() => _iterating++;

    public void EndIteration()
    {
        // With nested passes, only the outermost end compacts.
        if (--_iterating == 0 && _holes > 0) Compact();
    }

    void Compact()
    {
        // For [A, null, C], C moves to index 1 and its slot becomes 1; index 2 is cleared and the
        // count drops to 2.
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c is null) continue;
            if (w != r)
            {
                _items[w] = c;
                SetSlot(c, w);
            }
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }

    void SetSlot(Component c, int to)
    {
        switch (_kind)
        {
            case UpdateKind.Update: c.UpdateSlot = to; break;
            case UpdateKind.Late: c.LateSlot = to; break;
            default: c.FixedSlot = to; break;
        }
    }
}

internal enum UpdateKind { Update, Late, Fixed }
