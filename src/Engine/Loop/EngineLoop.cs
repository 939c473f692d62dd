using Engine.Platform;

namespace Engine;

/// <summary>
/// The frame loop: input, fixed steps, updates, routines and continuations, late updates, deferred destruction,
/// rendering. One loop runs at a time; hosts create it and drive it one frame at a time on the main thread.
/// </summary>
public sealed class EngineLoop : IDisposable
{
    static EngineLoop? _current;

    public static EngineLoop Current => _current ?? throw new InvalidOperationException("No engine loop is running: create a host first.");
    public static bool IsRunning => _current is not null;

    public TimeState Clock { get; } = new();
    public SceneManager Scenes { get; } = new();
    public RoutineRunner Routines { get; }
    public MainThreadContext Sync { get; }
    public InputState Input { get; } = new();
    public ScreenState Screen { get; } = new();
    /// <summary>What reports the picture changing by itself (the hosts draw a still screen at a low rate).</summary>
    public Activity Activity { get; } = new();
    public bool RenderEnabled { get; set; }
    /// <summary>What the process ends with once the host stops (0 unless the game said the run failed, as a failed start-up does).</summary>
    public int ExitCode { get; set; }
    /// <summary>Times each frame's phases when set; null (the default) costs one check per phase.</summary>
    public FrameProfiler? Profiler { get; set; }

    readonly ComponentList _updates = new(UpdateKind.Update), _lates = new(UpdateKind.Late), _fixeds = new(UpdateKind.Fixed);
    readonly List<Component> _starts = new(64);
    /// <summary>
    /// Holds only what destruction was requested for; TearDown reaches components and children from
    /// there.
    /// </summary>
    readonly List<EngineObject> _destroyQueue = new(32);
    readonly List<(EngineObject Obj, double At)> _delayedDestroys = new();
    readonly List<Hook>[] _hooks;
    readonly SynchronizationContext? _previousContext;
    readonly List<SceneObject> _broadcastRoots = new();
    readonly List<Component> _broadcastComponents = new();

    /// <summary>Raised for every component added at run time (physics tracks bodies and colliders this way).</summary>
    public event Action<Component>? ComponentAdded;
    /// <summary>Raised when a component is torn down.</summary>
    public event Action<Component>? ComponentRemoved;

    public EngineLoop()
    {
        if (_current is not null) throw new InvalidOperationException("An engine loop is already running; dispose it first.");
        Routines = new RoutineRunner(Clock);
        Sync = new MainThreadContext(Environment.CurrentManagedThreadId);
        // The lists are indexed by the enum's value, so FramePhase must stay contiguous from 0.
        _hooks = new List<Hook>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < _hooks.Length; i++) _hooks[i] = new List<Hook>();
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Sync);
        _current = this;
    }

    /// <summary>Ends the loop: every object of its scenes counts as none from now on (no callbacks run).</summary>
    public void Dispose()
    {
        // A second Dispose stops here, so it cannot end a newer loop or replace its
        // synchronization context.
        if (_current != this) return;
        _broadcastRoots.Clear();
        Scenes.CollectRoots(_broadcastRoots);
        // Marks directly instead of going through RequestDestroy: nothing is queued, so no
        // OnDisable or OnDestroy follows.
        foreach (var root in _broadcastRoots) MarkDestroyed(root);
        _broadcastRoots.Clear();
        _current = null;
        SynchronizationContext.SetSynchronizationContext(_previousContext);
    }

    // Hooks.

    sealed class Hook(int order, Action action)
    {
        public readonly int Order = order;
        public readonly Action Action = action;
    }

    /// <summary>Calls <paramref name="action"/> at <paramref name="phase"/> every frame (or every fixed step), lower order first.</summary>
    public IDisposable AddHook(FramePhase phase, Action action, int order = 0)
    {
        var list = _hooks[(int)phase];
        var hook = new Hook(order, action);
        int i = 0;
        while (i < list.Count && list[i].Order <= order) i++;
        list.Insert(i, hook);
        return new HookHandle(list, hook);
    }

    sealed class HookHandle(List<Hook> list, Hook hook) : IDisposable
    {
        /// <summary>
        /// Removes by reference, so disposing the handle twice does nothing the second time.
        /// </summary>
        public void Dispose() => list.Remove(hook);
    }

    void RunHooks(FramePhase phase)
    {
        var list = _hooks[(int)phase];
        if (Profiler?.Ledger is { } ledger)
        {
            RunHooksCharged(phase, list, ledger);
            return;
        }
        // Count is read on each pass, so a hook that an action adds further down the list still
        // runs in this phase.
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].Action(); }
            catch (Exception ex) { PlatformLog.Exception(ex, $"{phase} hook"); }
        }
    }

    void RunHooksCharged(FramePhase phase, List<Hook> list, AllocationLedger ledger)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var since = AllocationLedger.Now;
            try { list[i].Action(); }
            catch (Exception ex) { PlatformLog.Exception(ex, $"{phase} hook"); }
            // A hook that disposes its own handle shortens the list; if it was the last one, index
            // i is now past the end and the charge is dropped.
            if (i < list.Count) ledger.Charge(list[i].Action.Method, since);
        }
    }

    // The frame.

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds (cut to the maximum frame delta).</summary>
    public void RunFrame(float unscaledDelta)
    {
        var c = Clock;
        // NaN, infinite and negative deltas become 0: the frame still runs, but time stands still.
        float real = float.IsFinite(unscaledDelta) && unscaledDelta > 0f ? unscaledDelta : 0f;
        c.RealTime += real;
        // RealTime has already taken the full delta; only simulated time is cut. With the
        // defaults, a 2 s stall adds 2 to RealTime but about 0.333 to GameTime.
        float dt = MathF.Min(real, c.MaximumDeltaTime);
        c.FrameCount++;
        c.UnscaledDeltaTime = dt;
        c.DeltaTime = dt * c.TimeScale;
        c.GameTime += c.DeltaTime;

        // Read once, so a profiler set or removed during the frame cannot get a Mark without its
        // BeginFrame.
        var p = Profiler;
        long t = p is null ? 0 : p.BeginFrame();
        RunHooks(FramePhase.Input);
        if (p is not null) t = p.Mark(ProfilePhase.Input, t);
        RunFixedSteps(c);
        if (p is not null) t = p.Mark(ProfilePhase.FixedSteps, t);

        // Needed besides the call in each fixed step, because a frame may run no fixed step at
        // all. Components queued by then get OnStart before this frame's updates.
        ProcessStarts();
        RunUpdates(_updates, UpdateKind.Update);
        RunHooks(FramePhase.Update);
        if (p is not null) t = p.Mark(ProfilePhase.Updates, t);

        // Routines, continuations and scene loads come between the two update passes, so late
        // updates already see what they changed. Both branches below make the same calls; one also
        // charges them.
        Routines.Run(p?.Ledger);
        if (p?.Ledger is { } ledger)
        {
            var since = AllocationLedger.Now;
            Sync.Pump();
            ledger.Charge("Continuations", since);
            since = AllocationLedger.Now;
            Scenes.Advance();
            ledger.Charge("Scene loads", since);
        }
        else
        {
            Sync.Pump();
            Scenes.Advance();
        }
        if (p is not null) t = p.Mark(ProfilePhase.Routines, t);

        RunUpdates(_lates, UpdateKind.Late);
        RunHooks(FramePhase.LateUpdate);

        var destroying = p?.Ledger is null ? default : AllocationLedger.Now;
        ProcessDelayedDestroys(c);
        // Comes before rendering, so objects destroyed up to here have left the hierarchy when the
        // render hooks draw.
        FlushDestroyed();
        p?.Ledger?.Charge("Destruction", destroying);
        if (p is not null) t = p.Mark(ProfilePhase.LateUpdates, t);

        if (RenderEnabled) RunHooks(FramePhase.Render);
        if (p is not null)
        {
            // Marked even when rendering is off, to book the time since the last mark before
            // EndFrame stores the row.
            p.Mark(ProfilePhase.Render3D, t);
            p.EndFrame();
        }
        Input.EndFrame();
    }

    void RunFixedSteps(TimeState c)
    {
        float step = c.FixedDeltaTime;
        // With a step of 0 the loop below would run up to its cap every frame. A time scale of 0
        // stops fixed steps, while per-frame updates go on with a DeltaTime of 0.
        if (step <= 0f || c.TimeScale <= 0f) return;
        c.FixedAccumulator += c.DeltaTime;
        int steps = 0;
        // A tiny tolerance so that 0.02 s frames give exactly one 0.02 s step despite float rounding.
        double tolerance = step * 1e-4;
        // Time short of a full step is carried over: with 0.02 steps, a frame of 0.05 runs two and
        // leaves 0.01 for the next frame.
        while (c.FixedAccumulator + tolerance >= step)
        {
            // By default a frame at scale 1 gives at most 16 steps (0.333 / 0.02), so the cap of
            // 20 matters at higher scales: at 2, a cut frame asks for 33 steps, runs 20 and drops
            // the rest.
            if (steps == c.MaxStepsPerFrame)
            {
                c.FixedAccumulator = 0; // drop what a capped frame cannot catch up
                break;
            }
            c.FixedAccumulator -= step;
            steps++;
            // Runs before InFixedStep is set, so OnStart sees the frame's DeltaTime and not the
            // step length.
            ProcessStarts();
            c.InFixedStep = true;
            try
            {
                RunUpdates(_fixeds, UpdateKind.Fixed);
                RunHooks(FramePhase.PhysicsStep);
                RunHooks(FramePhase.AfterPhysicsStep);
            }
            finally { c.InFixedStep = false; }
        }
        // The tolerance can let a step start slightly early and leave a tiny negative rest.
        if (c.FixedAccumulator < 0) c.FixedAccumulator = 0;
    }

    // The try block sits outside the loop so the common path is a plain loop; a throwing component is logged
    // and the loop goes on with the next one.
    void RunUpdates(ComponentList list, UpdateKind kind)
    {
        if (Profiler?.Ledger is { } ledger)
        {
            RunUpdatesCharged(list, kind, ledger);
            return;
        }
        list.BeginIteration();
        int i = 0;
        while (i < list.Count)
        {
            try
            {
                switch (kind)
                {
                    case UpdateKind.Update: i = UpdatesFrom(list, i); break;
                    case UpdateKind.Late: i = LateUpdatesFrom(list, i); break;
                    default: i = FixedUpdatesFrom(list, i); break;
                }
            }
            catch (Exception ex)
            {
                i = list.Cursor;
                PlatformLog.Exception(ex, list[i]?.ToString());
                i++;
            }
        }
        list.EndIteration();
    }

    // The passes themselves, outside any try block so their locals stay in registers. The cursor tells the caller
    // where a throwing component was. Components added during a pass are reached in it; the array is read again
    // after every call, as an add may have grown it.
    static int UpdatesFrom(ComponentList list, int i)
    {
        var items = list.Items;
        for (; i < list.Count; i++)
        {
            var c = items[i];
            if (c is null) continue;
            list.Cursor = i;
            c.OnUpdate();
            items = list.Items;
        }
        return i;
    }

    static int LateUpdatesFrom(ComponentList list, int i)
    {
        var items = list.Items;
        for (; i < list.Count; i++)
        {
            var c = items[i];
            if (c is null) continue;
            list.Cursor = i;
            c.OnLateUpdate();
            items = list.Items;
        }
        return i;
    }

    static int FixedUpdatesFrom(ComponentList list, int i)
    {
        var items = list.Items;
        for (; i < list.Count; i++)
        {
            var c = items[i];
            if (c is null) continue;
            list.Cursor = i;
            c.OnFixedUpdate();
            items = list.Items;
        }
        return i;
    }

    void RunUpdatesCharged(ComponentList list, UpdateKind kind, AllocationLedger ledger)
    {
        list.BeginIteration();
        for (int i = 0; i < list.Count; i++)
        {
            // Kept in a local, so logging and charging still have the component if its slot
            // changes during the call.
            var c = list[i];
            if (c is null) continue;
            var since = AllocationLedger.Now;
            try
            {
                switch (kind)
                {
                    case UpdateKind.Update: c.OnUpdate(); break;
                    case UpdateKind.Late: c.OnLateUpdate(); break;
                    default: c.OnFixedUpdate(); break;
                }
            }
            catch (Exception ex) { PlatformLog.Exception(ex, c.ToString()); }
            ledger.Charge(c.GetType(), since);
        }
        list.EndIteration();
    }

    void ProcessStarts()
    {
        for (int i = 0; i < _starts.Count; i++)
        {
            var comp = _starts[i];
            comp.StartQueued = false;
            if (comp.Started || !comp.Live || comp.DestroyRequested) continue;
            comp.Started = true;
            var ledger = Profiler?.Ledger;
            var since = ledger is null ? default : AllocationLedger.Now;
            SafeCall(comp, static x => x.OnStart());
            ledger?.Charge("OnStart", comp.GetType(), since);
            if (comp.Live && !comp.DestroyRequested) Register(comp);
        }
        _starts.Clear();
    }

    // Component bookkeeping.

    internal void QueueStart(Component c)
    {
        if (c.StartQueued) return;
        c.StartQueued = true;
        _starts.Add(c);
    }

    internal void Register(Component c)
    {
        var t = c.Traits;
        if (t.HasUpdate) _updates.Add(c, ref c.UpdateSlot);
        if (t.HasLateUpdate) _lates.Add(c, ref c.LateSlot);
        if (t.HasFixedUpdate) _fixeds.Add(c, ref c.FixedSlot);
    }

    internal void Unregister(Component c)
    {
        // Traits are not checked, and a destroyed component comes here from both MarkDestroyed and
        // TearDown, so Remove has to accept a slot that is not in use.
        _updates.Remove(ref c.UpdateSlot);
        _lates.Remove(ref c.LateSlot);
        _fixeds.Remove(ref c.FixedSlot);
    }

    internal void NotifyComponentAdded(Component c) => ComponentAdded?.Invoke(c);

    internal void SafeCall(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception ex) { PlatformLog.Exception(ex, c.ToString()); }
    }

    // Destruction.

    internal void RequestDestroy(EngineObject obj)
    {
        // Keeps an object from being queued twice. Children of a destroyed object are marked
        // already, so a request for one ends here and its parent's teardown covers it.
        if (obj.DestroyRequested) return;
        if (obj is Transform) throw new InvalidOperationException("A transform cannot be destroyed on its own; destroy its object.");
        MarkDestroyed(obj);
        _destroyQueue.Add(obj);
    }

    // None at once: out of the update lists at once too, so they get no more calls this frame.
    void MarkDestroyed(EngineObject obj)
    {
        obj.DestroyRequested = true;
        if (obj is Component comp) { Unregister(comp); comp.StopAllRoutines(); return; }
        if (obj is not SceneObject so) return;
        foreach (var c in so.Components) { c.DestroyRequested = true; Unregister(c); c.StopAllRoutines(); }
        // Marks the whole subtree, though only its top object is queued.
        foreach (var child in so.Transform.ChildList) MarkDestroyed(child.SceneObject);
    }

    /// <summary>
    /// The delay counts in scaled game time: 2 seconds at a scale of 0.5 take 4 real ones, and at 0
    /// the wait stands still.
    /// </summary>
    internal void DestroyLater(EngineObject obj, float delay) => _delayedDestroys.Add((obj, Clock.GameTime + delay));

    void ProcessDelayedDestroys(TimeState c)
    {
        // Goes backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, at) = _delayedDestroys[i];
            // An entry whose object is already destroyed is dropped early; RequestDestroy then
            // returns without queuing it again.
            if (c.GameTime < at && !obj.DestroyRequested) continue;
            _delayedDestroys.RemoveAt(i);
            RequestDestroy(obj);
        }
    }

    /// <summary>Runs the disable and destroy callbacks of everything destroyed so far and takes it out of the hierarchy.</summary>
    internal void FlushDestroyed()
    {
        // Count is read on each pass, so what OnDisable or OnDestroy destroys is handled in this
        // same flush.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case SceneObject so when !so.TornDown:
                    // Callbacks run before the object is detached, so they still find it under its
                    // parent.
                    TearDown(so);
                    var parent = so.Transform.Parent;
                    if (parent is not null) parent.ChildList.Remove(so.Transform);
                    else so.RootScene?.RemoveRoot(so);
                    break;
                case Component comp:
                    // The owner's teardown has already run this component's callbacks; a second
                    // run would repeat them.
                    if (comp.SceneObject.TornDown) break;
                    TearDown(comp);
                    comp.SceneObject.Components.Remove(comp);
                    break;
            }
        }
        _destroyQueue.Clear();
    }

    void TearDown(SceneObject so)
    {
        so.TornDown = true;
        so.DestroyRequested = true; // also what was put under it after it was destroyed
        // An object's own components go before its children. Indexing, unlike foreach, tolerates
        // callbacks that change the list.
        for (int i = 0; i < so.Components.Count; i++) TearDown(so.Components[i]);
        var children = so.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) TearDown(children[i].SceneObject);
    }

    void TearDown(Component c)
    {
        c.DestroyRequested = true;
        // OnDisable runs only for a live component, while OnDestroy below needs only that it was
        // woken, so a disabled one gets OnDestroy alone.
        if (c.Live)
        {
            c.Live = false;
            Unregister(c);
            c.StopAllRoutines();
            SafeCall(c, static x => x.OnDisable());
        }
        if (c.Woken) SafeCall(c, static x => x.OnDestroy());
        ComponentRemoved?.Invoke(c);
    }

    // Application events, delivered on the main thread.

    public void BroadcastPause(bool paused) => Broadcast(paused ? BroadcastKind.Pause : BroadcastKind.Resume);
    public void BroadcastFocus(bool focused) => Broadcast(focused ? BroadcastKind.Focus : BroadcastKind.Blur);
    public void BroadcastQuit() => Broadcast(BroadcastKind.Quit);

    enum BroadcastKind { Pause, Resume, Focus, Blur, Quit }

    void Broadcast(BroadcastKind kind)
    {
        _broadcastRoots.Clear();
        _broadcastComponents.Clear();
        Scenes.CollectRoots(_broadcastRoots);
        foreach (var root in _broadcastRoots) root.GetComponentsInChildren(_broadcastComponents, includeInactive: false);
        foreach (var comp in _broadcastComponents)
        {
            // The components were collected before the first call, so an earlier handler may have
            // disabled this one since.
            if (!comp.Live) continue;
            try
            {
                switch (kind)
                {
                    case BroadcastKind.Pause: comp.OnApplicationPause(true); break;
                    case BroadcastKind.Resume: comp.OnApplicationPause(false); break;
                    case BroadcastKind.Focus: comp.OnApplicationFocus(true); break;
                    case BroadcastKind.Blur: comp.OnApplicationFocus(false); break;
                    default: comp.OnApplicationQuit(); break;
                }
            }
            catch (Exception ex) { PlatformLog.Exception(ex, comp.ToString()); }
        }
    }
}
