/*
 * Single-asset loads pass through NoneToNull, which turns a null reference and an engine object
 * that counts as none into a plain null, so callers need one test. The Create forms then hand the
 * asset to Copy, and the Immortal forms pass that copy on to Keep. The exception depends on the
 * route: Load, LoadAll and the async forms throw NullResourcesLoadException, while the two Create
 * methods throw NullReferenceException.
 */
using Engine;

/// <summary>
/// Loads and instantiates resources by path (no extension). Copies go to the root of the active
/// scene; the Immortal forms also keep the copy across scene loads.
/// </summary>
public static class Assets
{
    public static T Load<T>(string path) where T : class =>
        LoadOrNone<T>(path) ?? throw NullResourcesLoadException.NotFound(path);

    public static T[] LoadAll<T>(string path) where T : class
    {
        var all = Resources.LoadAll<T>(path);
        // An empty result counts as a failure too, so the returned array has at least one element.
        if (all is null || all.Length == 0) throw NullResourcesLoadException.NotFound(path);
        return all;
    }

    /// <summary>Completes with none for a missing path; a failure while loading becomes "File ... not found.".</summary>
    public static async Task<T?> LoadAsync<T>(string path) where T : class
    {
        try
        {
            // Awaiting inside the try lets a fault of the load task reach the catch below;
            // returning the task unawaited would bypass it.
            return NoneToNull(await Resources.LoadAsync<T>(path));
        }
        catch (Exception e)
        {
            throw NullResourcesLoadException.NotFound(path, e);
        }
    }

    public static T Create<T>(T obj) where T : class
    {
        if (IsNone(obj)) throw new NullReferenceException("Asset is null, it cant be instantiated");
        return Copy(obj);
    }

    public static T Create<T>(string path) where T : class
    {
        var asset = LoadOrNone<T>(path) ?? throw new NullReferenceException("Asset at path \"" + path + "\" not found");
        return Copy(asset);
    }

    /// <summary>Faults with "File ... not found." when nothing is at the path.</summary>
    public static async Task<T> CreateAsync<T>(string path) where T : class
    {
        var asset = await LoadAsync<T>(path);
        if (asset is null)
            throw NullResourcesLoadException.NotFound(path, new NullReferenceException("Asset is null, it cant be instantiated"));
        return Copy(asset);
    }

    public static T CreateImmortal<T>(T obj) where T : class => Keep(Create(obj));

    /// <summary>
    /// Goes through Load first, so a missing path gives NullResourcesLoadException here, not the
    /// NullReferenceException of Create with a path.
    /// </summary>
    public static T CreateImmortal<T>(string path) where T : class => Keep(Create(Load<T>(path)));

    public static async Task<T> CreateImmortalAsync<T>(string path) where T : class => Keep(await CreateAsync<T>(path));

    static T? LoadOrNone<T>(string path) where T : class => NoneToNull(Resources.Load<T>(path));

    static T? NoneToNull<T>(T? asset) where T : class => IsNone(asset) ? null : asset;

    /// <summary>
    /// An engine object can count as none while its reference is not null, so the null test alone
    /// would let it through.
    /// </summary>
    static bool IsNone(object? obj) => obj is null || (obj is EngineObject e && EngineObject.IsNone(e));

    /// <summary>
    /// The runtime type decides, since T may be a base type or an interface. The cast goes through
    /// object because the compiler knows no conversion from Component or SceneObject to T.
    /// </summary>
    static T Copy<T>(T asset) where T : class => asset switch
    {
        Component c => (T)(object)Objects.Instantiate(c),
        SceneObject o => (T)(object)Objects.Instantiate(o),
        _ => throw new NotSupportedException("Only objects and their components can be instantiated, not " + asset.GetType().Name + "."),
    };

    /// <summary>
    /// Scenes.Keep is given a whole object, so for a component its owning object is kept while the
    /// component itself is returned.
    /// </summary>
    static T Keep<T>(T copy) where T : class
    {
        var obj = copy switch
        {
            Component c => c.SceneObject,
            SceneObject o => o,
            _ => null,
        };
        if (obj is not null) Scenes.Keep(obj);
        return copy;
    }
}
