namespace Engine;

/// <summary>
/// Copies of one template built ahead of need (while a level is built), so a copy taken in play costs only its
/// placing and waking: it comes out as <see cref="Objects.Instantiate(SceneObject, Transform?, bool)"/> would make it
/// at that moment, hooks, physics and all. Past the stock, copies are made as usual. <see cref="Clear"/> destroys the
/// copies never taken. The physics bodies and shapes the copies will take are made with them.
/// </summary>
public sealed class CopyStock
{
    readonly SceneObject _original;
    readonly Queue<ObjectCloner> _ready = new();

    public CopyStock(SceneObject original)
    {
        if (EngineObject.IsNone(original)) throw new ArgumentNullException(nameof(original), "Cannot stock copies of an object that is none.");
        _original = original;
    }

    public SceneObject Original => _original;

    /// <summary>Copies ready to be taken.</summary>
    public int Count => _ready.Count;

    /// <summary>Builds copies until <paramref name="count"/> are ready.</summary>
    public void Fill(int count)
    {
        int made = 0;
        for (; _ready.Count < count; made++) _ready.Enqueue(ObjectCloner.Prepare(_original));
        if (made > 0 && EngineLoop.IsRunning) PhysicsWorld.Current.Reserve(_original, made);
    }

    /// <summary>A copy placed under <paramref name="parent"/> (the active scene's root when null) and woken.</summary>
    public SceneObject Take(Transform? parent = null, bool worldPositionStays = false)
    {
        if (_ready.Count == 0 || EngineObject.IsNone(_original)) return Objects.Instantiate(_original, parent, worldPositionStays);
        return _ready.Dequeue().PlacePrepared(parent, worldPositionStays);
    }

    /// <summary>As <see cref="Take(Transform?, bool)"/>, returning the copy of <paramref name="part"/>, a component of the original.</summary>
    public T TakeCopyOf<T>(T part, Transform? parent = null, bool worldPositionStays = false) where T : Component
    {
        if (part.SceneObject != _original) throw new ArgumentException("The component is not on the stocked object.", nameof(part));
        if (_ready.Count == 0 || EngineObject.IsNone(_original)) return Objects.Instantiate(part, parent, worldPositionStays);
        var cloner = _ready.Dequeue();
        cloner.PlacePrepared(parent, worldPositionStays);
        return (T)cloner.CopyOf(part);
    }

    /// <summary>Destroys the copies never taken.</summary>
    public void Clear()
    {
        int left = _ready.Count;
        while (_ready.Count > 0) _ready.Dequeue().Discard();
        if (left > 0 && EngineLoop.IsRunning) PhysicsWorld.Current.Release(_original, left);
    }
}
