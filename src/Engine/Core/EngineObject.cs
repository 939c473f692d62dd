namespace Engine;

/// <summary>
/// Base of everything the engine owns (scene objects and components). A destroyed object counts as
/// none from the moment <see cref="SceneObject.Destroy(EngineObject)"/> is called, even while references to it remain.
/// </summary>
public abstract class EngineObject
{
    internal bool DestroyRequested;

    public abstract string Name { get; set; }

    /// <summary>True until the object is destroyed.</summary>
    public bool IsAlive => !DestroyRequested;

    /// <summary>The engine's none test: null or destroyed.</summary>
    public static bool IsNone(EngineObject? obj) => obj is null || obj.DestroyRequested;

    /// <summary>
    /// Destroys an object (with everything below it) or a component. It counts as none at once; its disable and
    /// destroy callbacks run, and it leaves the hierarchy, at the end of the frame, or after <paramref name="delay"/>
    /// seconds of scaled time.
    /// </summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.DestroyRequested) return;
        var loop = EngineLoop.Current;
        if (delay > 0f) { loop.DestroyLater(obj, delay); return; }
        loop.RequestDestroy(obj);
    }

    /// <summary>Destroys at once, callbacks included (tools and tests).</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null) return;
        var loop = EngineLoop.Current;
        loop.RequestDestroy(obj);
        loop.FlushDestroyed();
    }
}

public static class EngineObjectExtensions
{
    /// <summary>Not null and not destroyed.</summary>
    public static bool IsAlive(this EngineObject? obj) => obj is not null && !obj.DestroyRequested;

    /// <summary>Returns the object when alive, else null (for ?. chains).</summary>
    public static T? OrNull<T>(this T? obj) where T : EngineObject => obj is not null && !obj.DestroyRequested ? obj : null;
}
