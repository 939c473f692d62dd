/*
 * Keeps one instance per engine loop and has it check Firebase's dependencies on waking. A later
 * copy destroys its own scene object and returns before the check. FirebaseApp calls OnChecked
 * back inside the same call, so the result is handled before OnWake ends.
 */
using Engine;
using Engine.Platform;
using Outside;

namespace Pelloq.Internal.Scripts;

/// <summary>Checks the Firebase client's dependencies once per run and keeps the default app when they are there.</summary>
public sealed class FirebaseInit : Component
{
    static FirebaseInit? _instance;
    static EngineLoop? _loop;

    /// <summary>
    /// An instance left from an earlier loop reads as null because _loop no longer matches, which
    /// lets a new loop register its own.
    /// </summary>
    public static FirebaseInit? Instance => EngineLoop.IsRunning && _loop == EngineLoop.Current ? _instance.OrNull() : null;

    protected override void OnWake()
    {
        if (Instance is not null && Instance != this)
        {
            Destroy(SceneObject);
            return;
        }
        _instance = this;
        _loop = EngineLoop.Current;
        if (Transform.Parent is null) EngineLoop.Current.Scenes.Keep(SceneObject);
        FirebaseApp.CheckAndFixDependencies(OnChecked);
    }

    static void OnChecked(DependencyStatus status)
    {
        if (status == DependencyStatus.Available) FirebaseApp.KeepDefaultInstance();
        else PlatformLog.Error("Could not resolve all Firebase dependencies: " + status);
    }

    internal static void Reset()
    {
        _instance = null;
        _loop = null;
    }
}
