using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Platform;

namespace Engine.UI;

/// <summary>
/// The UI of one engine loop: its canvases, the one pointer's event routing (in <see cref="FramePhase.Input"/>, before
/// the updates) and the drawing (in <see cref="FramePhase.Render"/> at order 100, between the 3D world and the overlay).
/// Routing: a press goes to the down handler above the topmost hit graphic; the up goes to that press target; the drag
/// goes to the drag handler found at the press; a click fires when the release hits the same click handler. Once a
/// drag starts on another object than the press target, the press target gets its up and no click.
/// </summary>
public sealed class UiSystem
{
    public const int RenderOrder = 100;
    static readonly ConditionalWeakTable<EngineLoop, UiSystem> ByLoop = new();

    readonly EngineLoop _loop;
    readonly List<Canvas> _canvases = new();
    readonly List<Canvas> _sorted = new();
    readonly PointerEventData _event = new();
    bool _pressed, _sortDirty;
    Vector2 _lastPosition;

    /// <summary>Distance in pixels the pointer moves before a drag begins.</summary>
    public float DragThreshold { get; set; } = 5f;
    public PointerEventData Pointer => _event;
    public IReadOnlyList<Canvas> Canvases => _canvases;

    UiSystem(EngineLoop loop)
    {
        _loop = loop;
        loop.AddHook(FramePhase.Input, Route);
        loop.AddHook(FramePhase.Render, Draw, RenderOrder);
        loop.AddHook(FramePhase.LateUpdate, LayOutWithoutRenderer, int.MaxValue);
    }

    public static UiSystem Current
    {
        get
        {
            var loop = EngineLoop.Current;
            if (ByLoop.TryGetValue(loop, out var s)) return s;
            s = new UiSystem(loop);
            ByLoop.Add(loop, s);
            return s;
        }
    }

    public static UiSystem? Existing => EngineLoop.IsRunning && ByLoop.TryGetValue(EngineLoop.Current, out var s) ? s : null;

    internal void Add(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
        _sortDirty = true;
    }

    internal void Remove(Canvas c)
    {
        _canvases.Remove(c);
        _sortDirty = true;
    }

    /// <summary>Root canvases, lowest sorting order first (the drawing order).</summary>
    ReadOnlySpan<Canvas> Sorted()
    {
        if (_sortDirty || _sorted.Count != _canvases.Count)
        {
            _sorted.Clear();
            foreach (var c in _canvases) if (c.IsRoot) _sorted.Add(c);
            // Insertion sort: stable, and the list is tiny.
            for (int i = 1; i < _sorted.Count; i++)
            for (int j = i; j > 0 && _sorted[j].SortingOrder < _sorted[j - 1].SortingOrder; j--)
                (_sorted[j], _sorted[j - 1]) = (_sorted[j - 1], _sorted[j]);
            _sortDirty = false;
        }
        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_sorted);
    }

    /// <summary>Marks the canvas order stale (after a sorting order changed).</summary>
    public void SortingChanged() => _sortDirty = true;

    /// <summary>The topmost graphic under a screen point across all canvases.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        var list = Sorted();
        for (int i = list.Length - 1; i >= 0; i--)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled) continue;
            var hit = c.Raycast(screen);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>True when the pointer is over a graphic that catches it (game input can ignore such presses).</summary>
    public bool IsPointerOverUi(Vector2 screen) => Raycast(screen) is not null;

    void Route()
    {
        var input = _loop.Input;
        var pos = input.PointerPosition;
        var e = _event;
        e.Delta = pos - _lastPosition;
        e.Position = pos;
        if (input.PointerPressedThisFrame) Press(pos);
        if (_pressed) Drag(pos);
        if (input.PointerReleasedThisFrame && _pressed) Release(pos);
        if (input.ScrollDelta != 0f)
        {
            e.ScrollDelta = input.ScrollDelta;
            Execute<IScrollHandler>(FindHandler<IScrollHandler>(Raycast(pos)));
            e.ScrollDelta = 0f;
        }
        _lastPosition = pos;
    }

    void Press(Vector2 pos)
    {
        var e = _event;
        var hit = Raycast(pos);
        e.PressPosition = pos;
        e.Hit = hit;
        e.PressHit = hit;
        e.Dragging = false;
        e.EligibleForClick = true;
        e.Delta = Vector2.Zero;
        var down = FindHandler<IPointerDownHandler>(hit);
        // The click handler is found on its own: a down handler below it must not take its click away.
        e.PointerClick = FindHandler<IPointerClickHandler>(hit);
        e.PointerPress = down ?? e.PointerClick;
        e.PointerDrag = FindHandler<IDragHandler>(hit);
        _pressed = true;
        Execute<IPointerDownHandler>(down);
    }

    void Drag(Vector2 pos)
    {
        var e = _event;
        if (e.PointerDrag is null || EngineObject.IsNone(e.PointerDrag)) return;
        if (!e.Dragging)
        {
            if (Vector2.Distance(pos, e.PressPosition) < DragThreshold) return;
            e.Dragging = true;
            Execute<IBeginDragHandler>(e.PointerDrag);
            if (e.PointerPress is not null && e.PointerPress != e.PointerDrag)
            {
                Execute<IPointerUpHandler>(e.PointerPress);
                e.EligibleForClick = false;
                e.PointerPress = null;
            }
        }
        if (e.Delta != Vector2.Zero) Execute<IDragHandler>(e.PointerDrag);
    }

    void Release(Vector2 pos)
    {
        var e = _event;
        var hit = Raycast(pos);
        e.Hit = hit;
        var press = e.PointerPress;
        if (press is not null) Execute<IPointerUpHandler>(press);
        var click = FindHandler<IPointerClickHandler>(hit);
        if (click is not null && click == e.PointerClick && e.EligibleForClick) Execute<IPointerClickHandler>(click);
        if (e.Dragging && e.PointerDrag is not null) Execute<IEndDragHandler>(e.PointerDrag);
        e.PointerPress = null;
        e.PointerClick = null;
        e.PointerDrag = null;
        e.Dragging = false;
        e.EligibleForClick = false;
        _pressed = false;
    }

    /// <summary>The nearest object at or above the hit graphic with an enabled component implementing T.</summary>
    static SceneObject? FindHandler<T>(Graphic? hit) where T : class
    {
        if (hit is null) return null;
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            for (int i = 0; i < obj.ComponentCount; i++)
                if (obj.GetComponentAt(i) is T && obj.GetComponentAt(i).IsActiveAndEnabled) return obj;
        }
        return null;
    }

    void Execute<T>(SceneObject? obj) where T : class
    {
        if (obj is null || EngineObject.IsNone(obj)) return;
        var e = _event;
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            var c = obj.GetComponentAt(i);
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            var ledger = _loop.Profiler?.Ledger;
            var since = ledger is null ? default : AllocationLedger.Now;
            try
            {
                switch (handler)
                {
                    case IPointerDownHandler h when typeof(T) == typeof(IPointerDownHandler): h.OnPointerDown(e); break;
                    case IPointerUpHandler h when typeof(T) == typeof(IPointerUpHandler): h.OnPointerUp(e); break;
                    case IPointerClickHandler h when typeof(T) == typeof(IPointerClickHandler): h.OnPointerClick(e); break;
                    case IBeginDragHandler h when typeof(T) == typeof(IBeginDragHandler): h.OnBeginDrag(e); break;
                    case IDragHandler h when typeof(T) == typeof(IDragHandler): h.OnDrag(e); break;
                    case IEndDragHandler h when typeof(T) == typeof(IEndDragHandler): h.OnEndDrag(e); break;
                    case IScrollHandler h when typeof(T) == typeof(IScrollHandler): h.OnScroll(e); break;
                }
            }
            catch (Exception ex) { PlatformLog.Exception(ex, c.ToString()); }
            ledger?.Charge(typeof(T).Name, c.GetType(), since);
        }
    }

    /// <summary>Without a renderer nothing draws, so canvases lay out here: values the layout drives (positions
    /// and sizes set by layout groups) and the pointer's hit list are as fresh after a frame as on the window host,
    /// which rebuilds every canvas when it draws (a layout made earlier in the frame may be stale by now).</summary>
    void LayOutWithoutRenderer()
    {
        if (_loop.RenderEnabled) return;
        var profiler = _loop.Profiler;
        long start = profiler is null ? 0 : Stopwatch.GetTimestamp();
        var list = Sorted();
        for (int i = 0; i < list.Length; i++)
            if (list[i].IsActiveAndEnabled) list[i].Rebuild();
        profiler?.AddNested(ProfilePhase.UiLayout, Stopwatch.GetTimestamp() - start);
    }

    void Draw()
    {
        var list = Sorted();
        for (int i = 0; i < list.Length; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled) continue;
            var profiler = _loop.Profiler;
            if (profiler is null)
            {
                UiRenderer.Draw(c.BuildForDraw(), _loop.Screen.Height);
                continue;
            }
            long start = Stopwatch.GetTimestamp();
            var drawList = c.BuildForDraw();
            long built = Stopwatch.GetTimestamp();
            UiRenderer.Draw(drawList, _loop.Screen.Height);
            profiler.AddNested(ProfilePhase.UiLayout, built - start);
            profiler.AddNested(ProfilePhase.UiDraw, Stopwatch.GetTimestamp() - built);
        }
    }
}
