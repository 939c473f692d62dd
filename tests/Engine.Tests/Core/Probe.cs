/*
 * Records each lifecycle callback as the object's name and a short word, such as "a.wake" or
 * "a.pause:True", so tests can compare call order as plain lists of strings. Empty adds no
 * behaviour and serves where a test only needs a component to find or to own routines.
 */
using Engine;

namespace Engine.Tests.Core;

/// <summary>A component that records its lifecycle calls into a shared log.</summary>
public sealed class Probe : Component
{
    /// <summary>
    /// Each probe starts with its own list. On an active object, wake and enable are already in it
    /// when AddComponent returns.
    /// </summary>
    public List<string> Log = new();
    /// <summary>
    /// Runs after the wake line is logged. Wake happens inside AddComponent on an active object, so
    /// set this while the object is still inactive.
    /// </summary>
    public Action<Probe>? OnWakeAction;

    string Tag_ => SceneObject.Name;
    protected internal override void OnWake() { Log.Add($"{Tag_}.wake"); OnWakeAction?.Invoke(this); }
    protected internal override void OnEnable() => Log.Add($"{Tag_}.enable");
    protected internal override void OnStart() => Log.Add($"{Tag_}.start");
    protected internal override void OnUpdate() => Log.Add($"{Tag_}.update");
    protected internal override void OnLateUpdate() => Log.Add($"{Tag_}.late");
    protected internal override void OnFixedUpdate() => Log.Add($"{Tag_}.fixed");
    protected internal override void OnDisable() => Log.Add($"{Tag_}.disable");
    protected internal override void OnDestroy() => Log.Add($"{Tag_}.destroy");
    protected internal override void OnApplicationPause(bool paused) => Log.Add($"{Tag_}.pause:{paused}");
    protected internal override void OnApplicationQuit() => Log.Add($"{Tag_}.quit");
}

public sealed class Empty : Component { }
