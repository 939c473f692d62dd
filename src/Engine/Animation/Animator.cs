/*
 * Runs a small state machine per animator and writes the current clip's curve values onto the
 * object and its children. Enabling an animator adds it to the list of the current loop's
 * AnimatorSystem, whose Update hook ticks each listed animator. A tick enters the default state if
 * there is none, takes at most one transition, advances the time, samples the curves and then
 * fires the events passed. Setters leave values in the parameter table, and nothing reacts to them
 * until the next tick tests the transitions. The pair _time and _prevTime ties these steps
 * together: sampling uses the first, events fire for the span between them.
 */
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine.Platform;
using Engine.UI;

namespace Engine.Animation;

public enum AnimatorUpdateMode { Normal, UnscaledTime }

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: parameters (float, int, bool, trigger) drive transitions
/// between states; the current state's clip is sampled each frame in <see cref="FramePhase.Update"/> (scaled time,
/// or unscaled so it plays while game time is frozen) and its events call a named method on the object's components.
/// A trigger stays set until a transition consumes it.
/// </summary>
public sealed class Animator : Component, Engine.Feedback.IAnimatorParameters
{
    /// <summary>
    /// Each parameter type is kept as a float: bools and triggers are written as 0 or 1 and read
    /// against 0.5, integers are exact up to 16,777,216.
    /// </summary>
    sealed class Param { public ParameterType Type; public float Value; public string Name = ""; }

    readonly Dictionary<int, Param> _params = new();
    AnimatorController? _controller;
    AnimatorState? _state;
    /// <summary>
    /// _time is seconds since the state was entered and keeps growing past the clip's length, also
    /// when looping. A _prevTime of -1 marks a state not yet sampled: the next tick then shows it
    /// without advancing, and events at time 0 still count as passed.
    /// </summary>
    float _time, _prevTime = -1f;
    int _entries; // counts state entries, so a state entered by a clip event keeps its fresh start
    readonly Dictionary<string, Transform?> _bindings = new();

    [TemplateField] public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            // Assigning a controller, even the same one, returns parameters to their defaults and
            // drops the state, so the next tick enters the default state.
            _controller = value;
            ResetParameters();
            _state = null;
            ReserveBindings();
        }
    }

    [TemplateField] public AnimatorUpdateMode UpdateMode { get; set; }
    [TemplateField] public float Speed { get; set; } = 1f;

    public string? CurrentStateName => _state?.Name;
    public float StateTime => _time;
    /// <summary>
    /// Not wrapped for loops: a 2 second clip 3 seconds in gives 1.5. A state without a clip, or
    /// with one of no length, counts as finished at 1.
    /// </summary>
    public float NormalizedTime => _state?.Clip is { Length: > 0f } c ? _time / c.Length : 1f;
    public bool IsInState(string name) => _state?.Name == name;

    /// <summary>
    /// The result depends on the characters alone, so an id may be computed once and kept, unlike
    /// string.GetHashCode, which varies between runs. Names that differ in case get separate ids,
    /// and two names with the same hash would share one parameter.
    /// </summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char ch in name) h = (h ^ ch) * 16777619;
            return (int)h;
        }
    }

    /// <summary>
    /// State, time and parameters are untouched by disabling, so an animator enabled again goes on
    /// from where it stopped.
    /// </summary>
    protected internal override void OnEnable() => AnimatorSystem.Current.Add(this);
    protected internal override void OnDisable() => AnimatorSystem.Existing?.Remove(this);

    // Room for every curve's target, taken when the controller is set (a copy made ahead of play is built then), so
    // the first frames of a copy woken in play do not grow the bindings.
    void ReserveBindings()
    {
        if (_controller is null) return;
        int curves = 0;
        foreach (var state in _controller.States) curves += state.Clip?.Curves.Count ?? 0;
        // This is an upper bound, since curves that share a path share one binding.
        _bindings.EnsureCapacity(curves);
    }

    void ResetParameters()
    {
        _params.Clear();
        if (_controller is null) return;
        foreach (var p in _controller.Parameters) _params[StringToHash(p.Name)] = new Param { Type = p.Type, Value = p.Default, Name = p.Name };
    }

    // Parameters.

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));
    public void SetTrigger(int id) => Set(id, ParameterType.Trigger, 1f);
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));
    public void ResetTrigger(int id) => Set(id, ParameterType.Trigger, 0f);
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);
    public void SetBool(int id, bool value) => Set(id, ParameterType.Bool, value ? 1f : 0f);
    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);
    public void SetInteger(int id, int value) => Set(id, ParameterType.Int, value);
    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    public void SetFloat(int id, float value) => Set(id, ParameterType.Float, value);
    public bool GetBool(string name) => Get(StringToHash(name)) > 0.5f;
    public bool GetTrigger(string name) => Get(StringToHash(name)) > 0.5f;
    public int GetInteger(string name) => (int)Get(StringToHash(name));
    public float GetFloat(string name) => Get(StringToHash(name));
    public bool HasParameter(string name) => _params.ContainsKey(StringToHash(name));

    void Set(int id, ParameterType type, float value)
    {
        if (!_params.TryGetValue(id, out var p))
        {
            PlatformLog.Warning($"{this}: no animator parameter with id {id}.");
            return;
        }
        // Types must match, except that a trigger call may set or reset a bool. Such a bool stays
        // as set, because transitions clear only parameters of type Trigger.
        if (p.Type != type && !(p.Type == ParameterType.Bool && type == ParameterType.Trigger))
        {
            PlatformLog.Warning($"{this}: parameter \"{p.Name}\" is a {p.Type}, not a {type}.");
            return;
        }
        p.Value = type == ParameterType.Int ? MathF.Round(value) : value;
    }

    /// <summary>
    /// An unknown id reads as 0 without a warning, unlike in Set.
    /// </summary>
    float Get(int id) => _params.TryGetValue(id, out var p) ? p.Value : 0f;

    /// <summary>Jumps to a state, from its start.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var s = _controller?.FindState(stateName);
        if (s is null)
        {
            PlatformLog.Warning($"{this}: no animator state \"{stateName}\".");
            return;
        }
        // There is no check for the current state, so playing it again restarts it. Enter zeroes
        // the time, so the offset has to be written after it: 0.25 of a 2 second clip starts at
        // 0.5.
        Enter(s);
        if (s.Clip is not null) _time = normalizedTime * s.Clip.Length;
    }

    void Enter(AnimatorState s)
    {
        _entries++;
        _state = s;
        _time = 0f;
        _prevTime = -1f;
    }

    // The frame.

    /// <summary>Advances the state machine and samples the clip; true while a clip that ends is still playing.</summary>
    internal bool Tick(float scaledDelta, float unscaledDelta)
    {
        if (_controller is null) return false;
        if (_state is null)
        {
            var first = _controller.DefaultState is { } d ? _controller.FindState(d) : null;
            if (first is null) return false;
            Enter(first);
        }
        // Transitions are tested before time advances, so exit times compare with the time reached
        // last tick, and a newly entered state is sampled from its start in this same tick.
        TakeTransition();
        var clip = _state!.Clip;
        float dt = (UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDelta : scaledDelta) * Speed * _state.Speed;
        if (_prevTime >= 0f) _time += dt;
        if (clip is null) { _prevTime = _time; return false; }
        // Compares the previous time, so the tick that reaches the end still reports true: with
        // length 1, going from 0.95 to 1.02 gives true and the next tick false. A frozen clock
        // gives dt 0 and reports false.
        bool ending = !clip.Loop && _prevTime < clip.Length && dt != 0f;
        float t = _time;
        // Only the sampling time is wrapped or held at the end; _time stays whole for exit times
        // and events. A finished clip is still sampled each tick, so its last pose overwrites
        // other writes to the same properties.
        if (clip.Loop && clip.Length > 0f) t %= clip.Length;
        else t = MathF.Min(t, clip.Length);
        Sample(clip, t);
        int entries = _entries;
        FireEvents(clip, _prevTime, _time);
        // An event may have called Play. Storing the time then would replace the -1 set by Enter,
        // and the new state would lose its events at time 0.
        if (entries == _entries) _prevTime = _time;
        return ending;
    }

    void TakeTransition()
    {
        var list = _controller!.Transitions;
        // Transitions from any state come first.
        for (int pass = 0; pass < 2; pass++)
        for (int i = 0; i < list.Count; i++)
        {
            var tr = list[i];
            if (pass == 0 ? tr.From is not null : tr.From != _state!.Name) continue;
            // Without this, an unconditional transition from any state would re-enter its own
            // target every tick and hold it at its start.
            if (pass == 0 && tr.To == _state!.Name && tr.Conditions.Count == 0) continue;
            // Exit times above 1 count loops: 2.5 waits for two and a half passes. A state without
            // a clip passes any exit time up to 1 at once.
            if (tr.ExitTime is { } exit && NormalizedTime < exit) continue;
            if (!ConditionsHold(tr)) continue;
            foreach (var c in tr.Conditions)
                if (_params.TryGetValue(StringToHash(c.Parameter), out var p) && p.Type == ParameterType.Trigger) p.Value = 0f;
            var to = _controller.FindState(tr.To);
            if (to is null) continue;
            Enter(to);
            return;
        }
    }

    bool ConditionsHold(AnimatorTransition tr)
    {
        // All conditions must hold, and an empty list does. A missing parameter counts as 0, so
        // IfNot holds for it. Equality allows a difference below 0.0001.
        foreach (var c in tr.Conditions)
        {
            float v = _params.TryGetValue(StringToHash(c.Parameter), out var p) ? p.Value : 0f;
            bool ok = c.Mode switch
            {
                ConditionMode.If => v > 0.5f,
                ConditionMode.IfNot => v <= 0.5f,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => MathF.Abs(v - c.Threshold) < 1e-4f,
                _ => MathF.Abs(v - c.Threshold) >= 1e-4f,
            };
            if (!ok) return false;
        }
        return true;
    }

    void FireEvents(AnimationClip clip, float prev, float now)
    {
        if (clip.Events.Count == 0) return;
        float len = clip.Length;
        if (clip.Loop && len > 0f)
        {
            // Events of every loop passed this frame.
            float start = prev < 0f ? -1f : prev;
            // Starts at the loop holding the previous time and tests the span after start up to
            // and including now. With length 1, going from 0.9 to 2.1, an event at 0.5 is tried at
            // 0.5, 1.5 and 2.5 and fires once, at 1.5.
            for (float loopBase = MathF.Floor(MathF.Max(0f, start) / len) * len; loopBase <= now; loopBase += len)
                foreach (var e in clip.Events)
                {
                    float at = loopBase + e.Time;
                    if (at > start && at <= now) Call(e);
                }
            return;
        }
        foreach (var e in clip.Events)
            if (e.Time > prev && e.Time <= now && e.Time <= len) Call(e);
        // An event placed at the very end also fires when a frame jumps past the end.
        foreach (var e in clip.Events)
            if (e.Time >= len && prev < len && now > len && e.Time > now) Call(e);
    }

    void Sample(AnimationClip clip, float t)
    {
        foreach (var c in clip.Curves)
        {
            var target = Resolve(c.Path);
            if (target is null) continue;
            float v = c.Curve.Evaluate(t);
            Apply(target, c.Property, v);
        }
    }

    Transform? Resolve(string path)
    {
        if (path.Length == 0) return Transform;
        // A found target is reused while it lives, even if it has since been renamed or moved; a
        // destroyed one is looked up again by path.
        if (_bindings.TryGetValue(path, out var t) && t.IsAlive()) return t;
        t = Transform.Find(path);
        _bindings[path] = t;
        return t;
    }

    static void Apply(Transform t, AnimatedProperty prop, float v)
    {
        // The range cases rely on the order of the enum's members, and the subtraction turns a
        // member into an axis: X gives 0, Y 1, Z 2. Adding or reordering members can send a
        // property to the wrong case.
        switch (prop)
        {
            case <= AnimatedProperty.PositionZ:
                t.LocalPosition = With(t.LocalPosition, prop - AnimatedProperty.PositionX, v);
                break;
            case <= AnimatedProperty.RotationZ:
                t.LocalEulerAngles = With(t.LocalEulerAngles, prop - AnimatedProperty.RotationX, v);
                break;
            case <= AnimatedProperty.ScaleZ:
                t.LocalScale = With(t.LocalScale, prop - AnimatedProperty.ScaleX, v);
                break;
            case AnimatedProperty.AnchoredX or AnimatedProperty.AnchoredY:
                if (t.SceneObject.GetComponent<RectTransform>() is { } rt)
                {
                    var p = rt.AnchoredPosition;
                    if (prop == AnimatedProperty.AnchoredX) p.X = v; else p.Y = v;
                    rt.AnchoredPosition = p;
                }
                break;
            case <= AnimatedProperty.ColorA:
                if (t.SceneObject.GetComponent<Graphic>() is { } g)
                {
                    var c = g.Color;
                    switch (prop)
                    {
                        case AnimatedProperty.ColorR: c.R = v; break;
                        case AnimatedProperty.ColorG: c.G = v; break;
                        case AnimatedProperty.ColorB: c.B = v; break;
                        default: c.A = v; break;
                    }
                    g.Color = c;
                }
                break;
            case AnimatedProperty.GroupAlpha:
                if (t.SceneObject.GetComponent<CanvasGroup>() is { } group) group.Alpha = v;
                break;
            case AnimatedProperty.Active:
                // SetActive is called just when the state changes, not on every sampled frame.
                if ((v > 0.5f) != t.SceneObject.ActiveSelf) t.SceneObject.SetActive(v > 0.5f);
                break;
        }
    }

    static Vector3 With(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else if (axis == 1) v.Y = value; else v.Z = value;
        return v;
    }

    void Call(ClipEvent e)
    {
        var obj = SceneObject;
        bool found = false;
        // Every component on this object with a matching method is called, children are not. The
        // count is read again each round, as a receiver may add or remove components.
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            var comp = obj.GetComponentAt(i);
            var receiver = AnimationEventReceivers.Find(comp.GetType(), e.Method);
            if (receiver is null) continue;
            found = true;
            try { receiver(comp, e.Argument); }
            catch (TargetInvocationException ex) { PlatformLog.Exception(ex.InnerException ?? ex, $"{comp} animation event {e.Method}"); }
            catch (Exception ex) { PlatformLog.Exception(ex, $"{comp} animation event {e.Method}"); }
        }
        if (!found) PlatformLog.Warning($"{this}: animation event \"{e.Method}\" has no receiver.");
    }
}

/// <summary>Ticks the running loop's animators in <see cref="FramePhase.Update"/>.</summary>
internal sealed class AnimatorSystem
{
    /// <summary>
    /// Weak keys let a loop that is no longer used be collected together with its system.
    /// </summary>
    static readonly ConditionalWeakTable<EngineLoop, AnimatorSystem> ByLoop = new();
    readonly EngineLoop _loop;
    readonly List<Animator> _animators = new();
    readonly List<Animator> _ticking = new();

    AnimatorSystem(EngineLoop loop)
    {
        _loop = loop;
        loop.AddHook(FramePhase.Update, Tick, order: 10);
    }

    public static AnimatorSystem Current
    {
        get
        {
            var loop = EngineLoop.Current;
            if (ByLoop.TryGetValue(loop, out var s)) return s;
            s = new AnimatorSystem(loop);
            ByLoop.Add(loop, s);
            return s;
        }
    }

    /// <summary>
    /// Lets OnDisable remove an animator without creating a system, or asking for the current loop
    /// when none is running.
    /// </summary>
    public static AnimatorSystem? Existing => EngineLoop.IsRunning && ByLoop.TryGetValue(EngineLoop.Current, out var s) ? s : null;

    public void Add(Animator a) { if (!_animators.Contains(a)) _animators.Add(a); }
    public void Remove(Animator a) => _animators.Remove(a);

    void Tick()
    {
        var c = _loop.Clock;
        _ticking.Clear();
        // Iterates over a copy, since events and Active curves can enable or disable animators
        // during the tick. One added meanwhile waits for the next frame; one disabled meanwhile is
        // skipped by the check below.
        _ticking.AddRange(_animators);
        foreach (var a in _ticking)
        {
            if (!a.IsActiveAndEnabled) continue;
            // A failing animator is logged and the others still tick.
            try { if (a.Tick(c.DeltaTime, c.UnscaledDeltaTime)) _loop.Activity.Report(); }
            catch (Exception ex) { PlatformLog.Exception(ex, a.ToString()); }
        }
    }
}
