using System.Reflection;
using Engine.Platform;

namespace Engine;

/// <summary>
/// One call a template wires into an event: a method of a target component, with no argument, one constant
/// argument, or (for value events) the value the event is raised with.
/// </summary>
public sealed class PersistentCall
{
    [TemplateField] public Component? Target;
    [TemplateField] public string Method = "";
    [TemplateField] public bool HasArgument;
    [TemplateField] public object? Argument;

    MethodInfo? _resolved;
    Type? _resolvedFor;

    internal void Invoke(Type? valueType, object? value)
    {
        if (EngineObject.IsNone(Target)) return;
        var type = Target!.GetType();
        if (_resolvedFor != type)
        {
            _resolved = TemplateEventBase.FindMethod(type, Method, HasArgument, valueType, out _);
            _resolvedFor = type;
        }
        if (_resolved is null)
        {
            PlatformLog.Error($"Event call: {type.Name} has no method {Method} to call.");
            return;
        }
        var parameters = _resolved.GetParameters();
        object?[]? args = parameters.Length == 0 ? null : [HasArgument ? Argument : value];
        try { _resolved.Invoke(Target, args); }
        catch (TargetInvocationException ex) { PlatformLog.Exception(ex.InnerException ?? ex, $"{Target} {Method}"); }
    }
}

/// <summary>The persistent calls shared by <see cref="TemplateEvent"/> and <see cref="TemplateEvent{T}"/>.</summary>
public abstract class TemplateEventBase
{
    [TemplateField] List<PersistentCall> _calls = new();

    public int PersistentCallCount => _calls.Count;
    public PersistentCall GetPersistentCall(int index) => _calls[index];

    /// <summary>Wires a call to <paramref name="method"/> of <paramref name="target"/> (templates do this; code may too).</summary>
    public void AddPersistentCall(Component target, string method) =>
        _calls.Add(new PersistentCall { Target = target, Method = method });

    public void AddPersistentCall(Component target, string method, object? argument) =>
        _calls.Add(new PersistentCall { Target = target, Method = method, HasArgument = true, Argument = argument });

    internal abstract Type? ValueType { get; }

    protected void InvokePersistent(object? value)
    {
        var valueType = ValueType;
        for (int i = 0; i < _calls.Count; i++) _calls[i].Invoke(valueType, value);
    }

    /// <summary>
    /// The method a call runs: by name, with one parameter when it takes a constant argument, one parameter of the
    /// event's value type or none otherwise.
    /// </summary>
    internal static MethodInfo? FindMethod(Type type, string name, bool hasArgument, Type? valueType, out string? error)
    {
        error = null;
        MethodInfo? found = null;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t is not null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.ContainsGenericParameters) continue;
                var ps = m.GetParameters();
                bool fits = hasArgument ? ps.Length == 1
                    : ps.Length == 0 || (ps.Length == 1 && valueType is not null && ps[0].ParameterType.IsAssignableFrom(valueType));
                if (!fits) continue;
                if (found is not null && found.GetBaseDefinition() != m.GetBaseDefinition())
                {
                    error = $"{type.Name}.{name} has several overloads that fit";
                    return null;
                }
                found ??= m;
            }
            if (found is not null) return found;
        }
        error = hasArgument
            ? $"{type.Name} has no method {name} with one parameter"
            : valueType is null ? $"{type.Name} has no method {name} without parameters"
            : $"{type.Name} has no method {name} without parameters or with one {valueType.Name} parameter";
        return null;
    }
}

/// <summary>
/// An event a template wires to methods of components, plus listeners added at run time. <see cref="Invoke"/> runs the
/// template's calls first, then the listeners in the order they were added. Copies get the template's calls (retargeted
/// into the copy), not the run-time listeners. A failing call is logged and the others still run.
/// </summary>
public sealed class TemplateEvent : TemplateEventBase
{
    Action[] _listeners = [];

    internal override Type? ValueType => null;

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    /// <summary>Removes the last added occurrence of <paramref name="listener"/>.</summary>
    public void RemoveListener(Action listener)
    {
        int i = Array.LastIndexOf(_listeners, listener);
        if (i < 0) return;
        var next = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, next.Length - i);
        _listeners = next;
    }

    /// <summary>Removes the run-time listeners; the template's calls stay.</summary>
    public void RemoveAllListeners() => _listeners = [];

    public void Invoke()
    {
        InvokePersistent(null);
        var listeners = _listeners; // listeners added or removed during the call take effect next time
        for (int i = 0; i < listeners.Length; i++)
        {
            try { listeners[i](); }
            catch (Exception ex) { PlatformLog.Exception(ex, "Event listener"); }
        }
    }
}

/// <summary>A value event (sliders, drop-downs): like <see cref="TemplateEvent"/>, raised with a value.</summary>
public sealed class TemplateEvent<T> : TemplateEventBase
{
    Action<T>[] _listeners = [];

    internal override Type? ValueType => typeof(T);

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action<T>[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    public void RemoveListener(Action<T> listener)
    {
        int i = Array.LastIndexOf(_listeners, listener);
        if (i < 0) return;
        var next = new Action<T>[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, next.Length - i);
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T value)
    {
        InvokePersistent(value);
        var listeners = _listeners;
        for (int i = 0; i < listeners.Length; i++)
        {
            try { listeners[i](value); }
            catch (Exception ex) { PlatformLog.Exception(ex, "Event listener"); }
        }
    }
}
