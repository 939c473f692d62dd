using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>
/// A behaviour attached to a <see cref="SceneObject"/>.
/// Lifecycle: <see cref="OnWake"/> runs inside the call that creates the component (or when its object first
/// becomes active), then <see cref="OnEnable"/>; <see cref="OnStart"/> runs before the first update, never inside
/// creation; then <see cref="OnFixedUpdate"/>, <see cref="OnUpdate"/> and <see cref="OnLateUpdate"/> each frame while
/// enabled and active; <see cref="OnDisable"/> and <see cref="OnDestroy"/> at the end of the frame it is destroyed in.
/// </summary>
public abstract class Component : EngineObject, ISpanFormattable
{
    SceneObject? _object;
    bool _enabled = true;
    internal bool Woken, Started, Live; // Live: OnEnable delivered and registered for updates.
    internal int UpdateSlot = -1, LateSlot = -1, FixedSlot = -1;
    internal bool StartQueued;
    internal List<Routine>? Routines;
    internal ComponentTraits Traits = null!;

    public SceneObject SceneObject => _object ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => _object?.Name ?? GetType().Name;
        set { if (_object is not null) _object.Name = value; }
    }

    public string Tag => SceneObject.Tag;

    /// <summary>Own enabled flag. Disabling stops this component's routines at their next wait.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _object?.RefreshComponent(this);
        }
    }

    public bool IsActiveAndEnabled => Live;

    internal void Attach(SceneObject obj)
    {
        _object = obj;
        Traits = ComponentTraits.Of(GetType());
    }

    internal bool ShouldBeLive => _enabled && _object is not null && _object.ActiveInHierarchy && !DestroyRequested;

    // Lifecycle hooks.
    protected internal virtual void OnWake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnFixedUpdate() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }
    /// <summary>On a copy being built, once its template fields are set and before it is placed (engine types only).</summary>
    internal virtual void OnCopied() { }

    // Lookups.
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    // Routines.
    /// <summary>Starts a routine on this component; its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator routine) => EngineLoop.Current.Routines.Start(this, routine);

    /// <summary>As <see cref="StartRoutine"/> for a routine whose handle nobody keeps: its object is reused once it ends.</summary>
    public void RunRoutine(IEnumerator routine) => EngineLoop.Current.Routines.Run(this, routine);

    /// <summary>
    /// As <see cref="StartRoutine"/>, reusing <paramref name="finished"/> (a routine of the caller's that is over and
    /// held by nobody else) in place of a new object; a routine still running is left alone and a new one is made.
    /// </summary>
    public Routine RestartRoutine(Routine? finished, IEnumerator routine) => EngineLoop.Current.Routines.Restart(this, finished, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this) routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (Routines is null) return;
        for (int i = Routines.Count - 1; i >= 0; i--) Routines[i].Stop();
    }

    internal void StopRoutinesOnDisable() => StopAllRoutines();

    public override string ToString() => $"{Name} ({GetType().Name})";

    string IFormattable.ToString(string? format, IFormatProvider? provider) => ToString();

    /// <summary>Writes what <see cref="ToString"/> gives, for log lines that are built without garbage.</summary>
    public bool TryFormat(Span<char> destination, out int charsWritten, ReadOnlySpan<char> format, IFormatProvider? provider)
    {
        var name = Name;
        var type = GetType().Name;
        charsWritten = name.Length + type.Length + 3;
        if (destination.Length < charsWritten)
        {
            charsWritten = 0;
            return false;
        }
        name.CopyTo(destination);
        destination[name.Length] = ' ';
        destination[name.Length + 1] = '(';
        type.CopyTo(destination[(name.Length + 2)..]);
        destination[charsWritten - 1] = ')';
        return true;
    }
}

/// <summary>Which lifecycle hooks a component type overrides, found once per type so the loop only calls what exists.</summary>
internal sealed class ComponentTraits
{
    static readonly Dictionary<Type, ComponentTraits> Cache = new();
    static readonly object Gate = new();

    public bool HasUpdate, HasLateUpdate, HasFixedUpdate, HasStart;

    public static ComponentTraits Of(Type type)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(type, out var t)) return t;
            t = new ComponentTraits
            {
                HasUpdate = Overrides(type, nameof(Component.OnUpdate)),
                HasLateUpdate = Overrides(type, nameof(Component.OnLateUpdate)),
                HasFixedUpdate = Overrides(type, nameof(Component.OnFixedUpdate)),
                HasStart = Overrides(type, nameof(Component.OnStart)),
            };
            Cache[type] = t;
            return t;
        }
    }

    static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
