/*
 * Creates windows from templates, keeps them by type and follows their life through events.
 * GetOrCreateWindow hands out a stored window or builds a hidden one; the caller, or a ShowWindow
 * overload, then shows it. The window's OnShow, OnHide, OnClose and OnAfterClose events alone
 * drive the normal bookkeeping: the handlers update the visible list, sort it, move the background
 * and, after a close that empties the screen, run the next queued show. Init has to run first, as
 * it connects the background's click and resets the background. The waiting methods are routines
 * that poll the same type table once a frame.
 */
using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Engine;
using Engine.Animation;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The window manager on "Main/Windows": at most one live window per type, the visible windows ordered by
/// descending <see cref="Window.ZOrder"/> (the last entry is on top), a dimming background under the topmost window
/// that asks for one, and shows deferred until the screen is empty.
/// </summary>
public sealed class WindowsController : Component
{
    public const string WindowsFolder = "UI/Windows";

    [TemplateField] Canvas? _canvas = null;
    [TemplateField] RectTransform? _windowContainer = null;
    [TemplateField] RectTransform? _background = null;
    [TemplateField] BackgroundController? _backgroundController = null;
    [TemplateField] ClickHandlerMediator? _backgroundClicker = null;

    /// <summary>
    /// Drawing order, bottom first. A window enters on its OnShow event, so one with an open clip
    /// is not listed until that clip ends.
    /// </summary>
    readonly List<Window> _visibleWindows = new();
    /// <summary>
    /// Holds hidden windows as well as visible ones; an entry goes when its window closes, or when
    /// a lookup finds it destroyed.
    /// </summary>
    readonly Dictionary<Type, Window> _windows = new();
    /// <summary>
    /// A window enters when its hide has completed, not when it starts, and stays until it is shown
    /// again, closed or forgotten.
    /// </summary>
    readonly List<Window> _hidingWindows = new();
    /// <summary>
    /// Shows waiting for an empty screen, first in, first out; each close that leaves the screen
    /// empty runs one.
    /// </summary>
    readonly Queue<Action> _windowQueue = new();
    readonly List<Window> _availableWindows = new();

    bool _catalogueLoaded;

    /// <summary>Every window template under "UI/Windows", read on first use (the start-up reads only the windows it shows).</summary>
    internal List<Window> AvailableWindows
    {
        get
        {
            if (!_catalogueLoaded)
            {
                // Set before the load, so an empty folder also counts as read and is not searched
                // again until Init resets the flag.
                _catalogueLoaded = true;
                _availableWindows.AddRange(Assets.LoadAll<Window>(WindowsFolder));
            }
            return _availableWindows;
        }
    }

    /// <summary>Whether a template of window type T ships: its own file ("UI/Windows/T") first, else any template.</summary>
    internal bool Ships<T>() where T : Window => Template<T>() is not null;

    /// <summary>
    /// The type's own file is tried only while the catalogue is unread, which spares loading every
    /// template. The fallback takes the first template that is a T, so a subclass can match too.
    /// </summary>
    T? Template<T>() where T : Window
    {
        if (!_catalogueLoaded && Resources.Load<T>(WindowsFolder + "/" + typeof(T).Name) is { } own) return own;
        foreach (var candidate in AvailableWindows)
            if (candidate is T match) return match;
        return null;
    }
    // Windows closed through CloseVisibleStack: the manager lets go of them once their close has completed.
    readonly HashSet<Window> _releaseAfterClose = new();

    public Canvas Canvas => _canvas!;

    public Vector2 ContainerMaxAnchors => _windowContainer!.AnchorMax;

    /// <summary>
    /// Dropping the catalogue makes the next lookup read the templates again. The background starts
    /// transparent and disabled, the state in which its Hide does nothing.
    /// </summary>
    public void Init()
    {
        _availableWindows.Clear();
        _catalogueLoaded = false;
        _canvas!.PlaneDistance = 1f;
        _canvas.SortingOrder = 10;
        _backgroundClicker!.OnClick += TryCloseActiveWindow;
        _backgroundController!.Init();
    }

    /// <summary>
    /// A stored window comes back as it was left, hidden or visible. While a close clip plays the
    /// entry still stands, so the window being closed is the one returned.
    /// </summary>
    public T? GetOrCreateWindow<T>() where T : Window
    {
        var type = typeof(T);
        if (_windows.TryGetValue(type, out var stored))
        {
            if (stored.IsAlive()) return (T)stored;
            // Destroyed without a close: forget it and build a fresh one.
            Log.Error("Failed to create window TYPE={" + type.FullName + "}");
            Forget(stored);
        }
        return Create<T>();
    }

    /// <summary>The window of type T, made on first use; none (with a warning) while no template of that type ships.</summary>
    public T? Shipped<T>() where T : Window
    {
        var existing = GetWindow<T>();
        if (existing is not null) return existing;
        if (Ships<T>()) return GetOrCreateWindow<T>();
        Log.Warn("No window template for " + typeof(T).Name);
        return null;
    }

    /// <summary>
    /// Expects a template to exist; Shipped is the way in for a type that may have none.
    /// </summary>
    T Create<T>() where T : Window
    {
        var template = Template<T>();
        var window = Assets.Create(template!);
        _windows[typeof(T)] = window;
        window.Transform.SetParent(_windowContainer!.Transform, false);
        window.SceneObject.Name = typeof(T).Name;
        window.Manager = this;
        // Parent and Manager are set by now because Init runs OnInit, where a window may already
        // use them.
        window.Init();
        Subscribe(window);
        // Deactivated directly instead of through Hide, so no hide event is raised and a new
        // window enters neither the visible nor the hiding list.
        window.SceneObject.SetActive(false);
        return window;
    }

    public T? GetWindow<T>() where T : Window =>
        _windows.TryGetValue(typeof(T), out var stored) && stored.IsAlive() ? (T)stored : null;

    /// <summary>
    /// Compares exact types, so a visible subclass of T does not count.
    /// </summary>
    public bool IsWindowVisible<T>() where T : Window
    {
        foreach (var window in _visibleWindows)
            if (window.GetType() == typeof(T)) return true;
        return false;
    }

    public T ShowWindow<T>() where T : ParameterlessWindow
    {
        var window = GetOrCreateWindow<T>()!;
        window.Show();
        return window;
    }

    public T ShowWindow<T, A1>(A1 a1) where T : ParameterWindow<A1>
    {
        var window = GetOrCreateWindow<T>()!;
        window.Show(a1);
        return window;
    }

    public T ShowWindow<T, A1, A2>(A1 a1, A2 a2) where T : ParameterWindow<A1, A2>
    {
        var window = GetOrCreateWindow<T>()!;
        window.Show(a1, a2);
        return window;
    }

    public void ShowAfter<T>() where T : ParameterlessWindow => ShowOrQueue(() => ShowWindow<T>());

    public void ShowAfter<T, A1>(A1 a1) where T : ParameterWindow<A1> => ShowOrQueue(() => ShowWindow<T, A1>(a1));

    public void ShowAfter<T, A1, A2>(A1 a1, A2 a2) where T : ParameterWindow<A1, A2> =>
        ShowOrQueue(() => ShowWindow<T, A1, A2>(a1, a2));

    /// <summary>
    /// The callback waits for the close, not for a mere hide, and is attached after the show.
    /// </summary>
    public void ShowAfter<T, A1, A2>(A1 a1, A2 a2, Action<Window> on_close) where T : ParameterWindow<A1, A2> =>
        ShowOrQueue(() => ShowWindow<T, A1, A2>(a1, a2).OnAfterClose += on_close);

    /// <summary>Always queued: runs after the next close that leaves the screen empty.</summary>
    public void ShowAfter<T>(Action<T> action) where T : Window
    {
        _windowQueue.Enqueue(() =>
        {
            PlatformLog.Error("ShowAfter invoke");
            var window = GetOrCreateWindow<T>()!;
            // Runs before Show because a window without an animator raises OnShow inside that
            // call; a listener added later would miss it.
            action(window);
            window.Show();
        });
    }

    void ShowOrQueue(Action show)
    {
        if (_visibleWindows.Count == 0) show();
        else _windowQueue.Enqueue(show);
    }

    /// <summary>
    /// The window is created before the wait, so only the show is delayed and GetWindow already
    /// finds it meanwhile.
    /// </summary>
    public IEnumerator ShowWithDelay<T>(float delay) where T : Window
    {
        var window = GetOrCreateWindow<T>();
        yield return Wait.Realtime(delay);
        window?.Show();
    }

    public void CloseWindow<T>() where T : Window => GetWindow<T>()?.Close();

    /// <summary>
    /// A close that has already finished leaves no entry, and the wait ends at once; while the clip
    /// plays the entry remains, so the wait can attach to it.
    /// </summary>
    public IEnumerator CloseWindowAndWait<T>() where T : Window
    {
        var window = GetWindow<T>();
        if (window is null) yield break;
        window.Close();
        yield return WaitForWindowClose<T>();
    }

    /// <summary>
    /// Waits for the window to exist, not to be visible: a created but hidden one ends the wait.
    /// There is no time limit.
    /// </summary>
    public IEnumerator WaitForWindow<T>() where T : Window
    {
        while (GetWindow<T>() is null) yield return null;
    }

    /// <summary>
    /// Adds up frame times, so it stops on the first frame at or past the limit: with 0.5 and
    /// frames of 0.2 it waits three frames. A limit of zero returns without waiting.
    /// </summary>
    public IEnumerator WaitForWindowForTime<T>(float time_seconds) where T : Window
    {
        float elapsed = 0f;
        while (GetWindow<T>() is null && elapsed < time_seconds)
        {
            yield return null;
            elapsed += Time.DeltaTime;
        }
    }

    public IEnumerator WaitForWindowClose<T>() where T : Window
    {
        var window = GetWindow<T>();
        if (window is null) yield break;
        bool closed = false;
        void Closed(Window _) => closed = true;
        window.OnAfterClose += Closed;
        // A window destroyed without a close never reports one.
        while (!closed && window.IsAlive()) yield return null;
        // Removes the handler added above: two delegates made from the same local function and
        // closure compare equal.
        window.OnAfterClose -= Closed;
    }

    public IEnumerator WaitForWindowThenWaitForClose<T>() where T : Window
    {
        yield return WaitForWindow<T>();
        yield return WaitForWindowClose<T>();
    }

    /// <summary>
    /// If the time runs out first, the second wait finds no window and ends immediately.
    /// </summary>
    public IEnumerator WaitForWindowForTimeThenWaitForClose<T>(float time_seconds) where T : Window
    {
        yield return WaitForWindowForTime<T>(time_seconds);
        yield return WaitForWindowClose<T>();
    }

    public void HideVisibleStack()
    {
        // Loops over a copy because a window without an animator hides inside the call, and
        // OnWindowHide then removes it from the list being walked.
        foreach (var window in _visibleWindows.ToArray()) window.Hide();
    }

    public void CloseVisibleStack()
    {
        foreach (var window in _visibleWindows.ToArray())
        {
            // Noted before Close, which can finish within the call; OnAfterWindowClose would
            // otherwise not find the mark.
            _releaseAfterClose.Add(window);
            window.Close();
        }
    }

    /// <summary>
    /// Returns the live list, not a copy: it changes with each show and hide, so copy it before
    /// hiding windows in a loop.
    /// </summary>
    public IReadOnlyList<Window> GetVisibleStack() => _visibleWindows;

    public Window? GetTopmostWindow() => _visibleWindows.Count > 0 ? _visibleWindows[^1] : null;

    public string? GetTopmostWindowName() => GetTopmostWindow()?.SceneObject.Name;

    public bool HasAnyVisible() => _visibleWindows.Count > 0;

    public bool EtherIsFree() => _visibleWindows.Count == 0;

    public bool ThereIsNoHidingWindows() => _hidingWindows.Count == 0;

    public bool HasAnyOf(IReadOnlyList<Type> check_types)
    {
        foreach (var window in _visibleWindows)
            for (int i = 0; i < check_types.Count; i++)
                if (window.GetType() == check_types[i]) return true;
        return false;
    }

    public void ShowBackground() => _backgroundController!.Show();

    public void HideBackground() => _backgroundController!.Hide();

    /// <summary>The window canvas position of a world point seen by <paramref name="camera"/> (none: the main camera).</summary>
    public Vector3 WorldToAnchorPosition(Vector3 worldPosition, Camera? camera = null)
    {
        var viewCamera = camera ?? CameraManager.Main;
        var v = viewCamera!.WorldToViewportPoint(worldPosition);
        float a = ContainerMaxAnchors.Y;
        var size = _canvas!.RectTransform.Rect.Size;
        // The vertical part reduces to v.Y - a / 2, measuring from the middle of a container that
        // ends at anchor a. With a = 0.9 and a height of 1000, a point at 0.5 gives (0.5 - 0.45) *
        // 1000 = 50; with a = 1 it gives 0.
        return new Vector3((v.X - 0.5f) * size.X, (v.Y - (0.5f - (1f - a) * 0.5f)) * size.Y, 0f);
    }

    /// <summary>
    /// Looks at the topmost window only; a window lower down stays open even when the background
    /// lies under it.
    /// </summary>
    void TryCloseActiveWindow()
    {
        var top = GetTopmostWindow();
        if (top is not null && top.CanBeClosedByBackground && top.NeedShowBackground) top.Close();
    }

    void Subscribe(Window window)
    {
        window.OnShow += OnWindowShow;
        window.OnHide += OnWindowHide;
        window.OnClose += OnWindowClose;
        window.OnAfterClose += OnAfterWindowClose;
    }

    void Unsubscribe(Window window)
    {
        window.OnShow -= OnWindowShow;
        window.OnHide -= OnWindowHide;
        window.OnClose -= OnWindowClose;
        window.OnAfterClose -= OnAfterWindowClose;
    }

    /// <summary>
    /// Drops a window without raising its events, so the queue does not advance and the background
    /// stays put. The entry is found by value, since only the window is at hand.
    /// </summary>
    void Forget(Window window)
    {
        foreach (var pair in _windows)
        {
            if (pair.Value != window) continue;
            _windows.Remove(pair.Key);
            break;
        }
        _visibleWindows.Remove(window);
        _hidingWindows.Remove(window);
        Unsubscribe(window);
    }

    void SortWindows()
    {
        // In place and stable: a window goes after every window of the same or a larger ZOrder.
        var list = _visibleWindows;
        // Insertion sort: with orders 0, -1 and a new 0 at the end, the new window moves past -1
        // and stops behind the first 0, giving 0, 0, -1.
        for (int i = 1; i < list.Count; i++)
        {
            var window = list[i];
            int at = i;
            while (at > 0 && list[at - 1].ZOrder < window.ZOrder)
            {
                list[at] = list[at - 1];
                at--;
            }
            list[at] = window;
        }
        // Starts at 1 to leave index 0 to the background.
        for (int i = 0; i < _visibleWindows.Count; i++) _visibleWindows[i].Transform.SetSiblingIndex(i + 1);
    }

    void OnWindowShow(Window window)
    {
        if (!_visibleWindows.Contains(window)) _visibleWindows.Add(window);
        _hidingWindows.Remove(window);
        // Sorting comes before the background update, which relies on both the list order and the
        // sibling indices.
        SortWindows();
        Log.Debug($"window show ID={window}, sibling_index={window.Transform.GetSiblingIndex()}");
        UpdateBackground(GetTopmostWindow());
    }

    void OnWindowHide(Window window)
    {
        _visibleWindows.Remove(window);
        if (!_hidingWindows.Contains(window)) _hidingWindows.Add(window);
        Log.Debug($"window hide ID={window}, window_stack= {ReportWindowStack()}");
        UpdateBackground(GetTopmostWindow());
    }

    void OnWindowClose(Window window)
    {
        // A close is ordinary play: information, not an error.
        PlatformLog.Info($"Close {window.GetType().Name}");
        // The identity check keeps another window stored under the same type. Removing the entry
        // here, before OnAfterClose, lets a queued show of that type build a new window instead of
        // reusing the one about to be destroyed.
        if (_windows.TryGetValue(window.GetType(), out var stored) && stored == window) _windows.Remove(window.GetType());
        _visibleWindows.Remove(window);
    }

    void OnAfterWindowClose(Window window)
    {
        _hidingWindows.Remove(window);
        if (_releaseAfterClose.Remove(window)) Unsubscribe(window);
        // Comes last, when the closed window has left the lists. With A and B queued, this close
        // shows A, and B waits for a later close that empties the screen.
        if (_windowQueue.Count > 0 && _visibleWindows.Count == 0) _windowQueue.Dequeue()();
    }

    void UpdateBackground(Window? topmost)
    {
        // A queued show is about to follow, so the background stays up instead of fading out
        // between two windows.
        if (topmost is null && _windowQueue.Count > 0) return;
        // The background sits under the topmost window that asks for it, also when a window without one is drawn above.
        Window? under = null;
        for (int i = _visibleWindows.Count - 1; i >= 0; i--)
        {
            if (!_visibleWindows[i].NeedShowBackground) continue;
            under = _visibleWindows[i];
            break;
        }
        if (under is null)
        {
            _backgroundController!.Hide();
            return;
        }
        PushBackgroundUnder(under);
        StretchBackground();
        _backgroundController!.Show();
    }

    void PushBackgroundUnder(Window window)
    {
        var background = _background!.Transform;
        // Moving to 0 first puts the background below the window before the index is read. A
        // window at 3 then drops to 2 as the background leaves 0, and returns to 3 when it is
        // inserted at 2, directly beneath. Starting from above the window, the same sum would land
        // one place too low.
        background.SetSiblingIndex(0);
        background.SetSiblingIndex(Math.Max(0, window.Transform.GetSiblingIndex() - 1));
        _background.AnchoredPosition3D = new Vector3(0f, 0f, window.ZOrder);
    }

    void StretchBackground()
    {
        // Reaches 100 units past the anchors on each side.
        _background!.OffsetMin = new Vector2(-100f, -100f);
        _background.OffsetMax = new Vector2(100f, 100f);
    }

    // One object for the hide line's stack, kept: a struct would be boxed by the log's generic formatting until
    // that is optimised, at every hide.
    WindowStackText? _stackText;

    /// <summary>
    /// Wraps the live list, so the text shows the stack at the moment it is formatted; OnWindowHide
    /// has removed the hidden window by then.
    /// </summary>
    WindowStackText ReportWindowStack() => _stackText ??= new(_visibleWindows);

    /// <summary>The visible windows as the hide line names them ("EMPTY" for none), written without making a text.</summary>
    sealed class WindowStackText(List<Window> windows) : ISpanFormattable
    {
        /// <summary>
        /// Returning false tells the formatting caller that the destination is too short;
        /// charsWritten then counts only the pieces that fitted whole.
        /// </summary>
        public bool TryFormat(Span<char> destination, out int charsWritten, ReadOnlySpan<char> format, IFormatProvider? provider)
        {
            charsWritten = 0;
            if (windows.Count == 0) return Put("EMPTY", destination, ref charsWritten);
            for (int i = 0; i < windows.Count; i++)
            {
                if (i > 0 && !Put(", ", destination, ref charsWritten)) return false;
                if (!windows[i].TryFormat(destination[charsWritten..], out int n, format, provider)) return false;
                charsWritten += n;
            }
            return true;
        }

        /// <summary>
        /// Advances the position only when the whole text fitted, so a failed call leaves it
        /// unchanged.
        /// </summary>
        static bool Put(string text, Span<char> destination, ref int at)
        {
            if (!text.TryCopyTo(destination[at..])) return false;
            at += text.Length;
            return true;
        }

        public string ToString(string? format, IFormatProvider? provider) => ToString();

        /// <summary>
        /// Gives the same text for callers that format through strings.
        /// </summary>
        public override string ToString()
        {
            var sb = new StringBuilder();
            for (int i = 0; i < windows.Count; i++) sb.Append(i > 0 ? ", " : "").Append(windows[i]);
            return windows.Count == 0 ? "EMPTY" : sb.ToString();
        }
    }
}
