using Engine.Platform;

namespace Engine;

/// <summary>
/// Resources by path under one root folder ("assets/" next to the executable). A path has no extension
/// ("Main/Game", "FX/Explosion"); the file's extension picks the loader and so the kind of asset. Paths are
/// resolved only inside the root: rooted paths, "..", "." and empty segments are refused.
/// </summary>
public static class Resources
{
    static readonly object Gate = new();
    static string _root = DefaultRoot();
    static readonly List<ResourceLoader> Loaders = new();
    static readonly Dictionary<(string Path, Type Type), object?> Cache = new();
    static readonly List<(Type Type, string Description, Func<string, object?> Make)> PlaceholderMakers = new();
    static readonly Dictionary<(string Path, Type Type), object?> Placeholders = new();

    /// <summary>Raised after the cache is dropped or the root moves, so modules with caches of their own drop them too.</summary>
    public static event Action? CacheCleared;
    /// <summary>Raised after <see cref="Unload"/> dropped a path, so modules with caches of their own drop it too.</summary>
    public static event Action<string>? Unloaded;

    static Resources()
    {
        Loaders.Add(new ResourceLoader("", typeof(BinaryAsset), f => new BinaryAsset(f.ReadAllBytes())));
        Loaders.Add(new ResourceLoader(".bytes", typeof(BinaryAsset), f => new BinaryAsset(f.ReadAllBytes())));
        Loaders.Add(new ResourceLoader(".txt", typeof(TextAsset), f => new TextAsset(f.ReadAllText())));
    }

    public static string Root
    {
        get { lock (Gate) return _root; }
    }

    /// <summary>
    /// Registers what stands in for a missing or damaged asset of <paramref name="assetType"/> (a plain sprite, silence),
    /// described in the warning as <paramref name="description"/>; the maker may give none ("the default font").
    /// </summary>
    public static void RegisterPlaceholder(Type assetType, string description, Func<string, object?> make)
    {
        lock (Gate)
        {
            PlaceholderMakers.RemoveAll(p => p.Type == assetType);
            PlaceholderMakers.Add((assetType, description, make));
        }
    }

    /// <summary>
    /// The stand-in for an asset at <paramref name="path"/> that is missing or damaged, so one bad file does not stop
    /// what uses it; false when no stand-in is registered for the type. The first call for a path warns with
    /// <paramref name="problem"/> (which names the path); later ones give the same stand-in silently.
    /// </summary>
    public static bool TryPlaceholder(string path, Type type, string problem, out object? placeholder)
    {
        string? description = null;
        Func<string, object?>? make = null;
        lock (Gate)
        {
            if (Placeholders.TryGetValue((path, type), out placeholder)) return true;
            foreach (var p in PlaceholderMakers)
                if (p.Type == type || type.IsAssignableFrom(p.Type))
                {
                    description = p.Description;
                    make = p.Make;
                    break;
                }
        }
        if (make is null) return false;
        placeholder = make(path);
        lock (Gate) Placeholders[(path, type)] = placeholder;
        PlatformLog.Warning($"Resources: {problem}; using {description} in its place.");
        return true;
    }

    static string DefaultRoot() => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Points the resource root elsewhere (tests); null restores the default. Clears the cache.</summary>
    public static void SetRoot(string? root)
    {
        lock (Gate)
        {
            _root = root is null ? DefaultRoot() : Path.GetFullPath(root);
            Cache.Clear();
            Placeholders.Clear();
        }
        CacheCleared?.Invoke();
    }

    /// <summary>Registers how files with <paramref name="extension"/> (".png", ".json") load as <paramref name="assetType"/>.</summary>
    public static void RegisterLoader(string extension, Type assetType, Func<ResourceFile, object?> load)
    {
        lock (Gate)
        {
            Loaders.RemoveAll(l => l.Extension == extension && l.AssetType == assetType);
            Loaders.Add(new ResourceLoader(extension.ToLowerInvariant(), assetType, load));
            Cache.Clear();
        }
    }

    /// <summary>True when the path is well formed and stays inside the root.</summary>
    public static bool IsValidPath(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return false;
        if (Path.IsPathRooted(path) || path.Contains('\\') || path.Contains(':') || path.Contains('\0')) return false;
        foreach (var seg in path.Split('/'))
            if (seg.Length == 0 || seg == "." || seg == "..") return false;
        return true;
    }

    /// <summary>The resource at <paramref name="path"/> as T; null when nothing of that type is there.</summary>
    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    public static object? Load(string path, Type type)
    {
        if (!IsValidPath(path))
        {
            PlatformLog.Warning($"Resources: refused path \"{path}\".");
            return null;
        }
        lock (Gate)
        {
            if (Cache.TryGetValue((path, type), out var cached) && (cached is not EngineObject eo || eo.IsAlive())) return cached;
        }
        object? asset = null;
        foreach (var file in FilesFor(path))
        {
            var loader = FindLoader(file.Extension, type);
            if (loader is null) continue;
            asset = loader.Load(file);
            if (asset is not null && !type.IsInstanceOfType(asset)) asset = Adapt(asset, type);
            if (asset is not null) break;
        }
        lock (Gate) Cache[(path, type)] = asset;
        return asset;
    }

    /// <summary>Every resource of type T in <paramref name="folder"/> and its subfolders, sorted by path.</summary>
    public static T[] LoadAll<T>(string folder) where T : class
    {
        var results = new List<T>();
        if (!IsValidPath(folder)) return results.ToArray();
        var dir = Path.Combine(Root, folder);
        if (!Directory.Exists(dir)) return results.ToArray();
        var paths = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var f in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(Root, f).Replace('\\', '/');
            int nameStart = rel.LastIndexOf('/') + 1;
            int dot = rel.IndexOf('.', nameStart);
            if (dot == nameStart) continue; // hidden files (".gitkeep") name no resource
            paths.Add(dot < 0 ? rel : rel[..dot]);
        }
        foreach (var p in paths)
            if (Load<T>(p) is { } asset) results.Add(asset);
        return results.ToArray();
    }

    /// <summary>Starts a load and completes on the main thread in a later frame; the result is null when nothing is there.</summary>
    public static Task<T?> LoadAsync<T>(string path) where T : class
    {
        var tcs = new TaskCompletionSource<T?>();
        var loop = EngineLoop.Current;
        loop.Sync.Post(_ =>
        {
            try { tcs.SetResult(Load<T>(path)); }
            catch (Exception ex) { tcs.SetException(ex); }
        }, null);
        return tcs.Task;
    }

    /// <summary>The raw bytes of the file at <paramref name="path"/> (any extension, or the exact name); null when absent.</summary>
    public static byte[]? LoadBytes(string path)
    {
        if (!IsValidPath(path)) return null;
        foreach (var f in FilesFor(path)) return File.ReadAllBytes(f.FullPath);
        return null;
    }

    public static bool Exists(string path)
    {
        if (!IsValidPath(path)) return false;
        foreach (var _ in FilesFor(path)) return true;
        return false;
    }

    /// <summary>How many loads the cache holds (a long session's check that it stays bounded).</summary>
    public static int CachedCount
    {
        get { lock (Gate) return Cache.Count; }
    }

    /// <summary>Drops what the cache holds for <paramref name="path"/> (every type), so it can be freed; the next
    /// load reads the file again. Objects already made from it are not touched.</summary>
    public static void Unload(string path)
    {
        lock (Gate)
        {
            List<(string, Type)>? keys = null;
            foreach (var key in Cache.Keys)
                if (key.Path == path) (keys ??= new()).Add(key);
            if (keys is not null)
                foreach (var key in keys) Cache.Remove(key);
        }
        Unloaded?.Invoke(path);
    }

    /// <summary>Drops cached assets (tests, content reloads).</summary>
    public static void ClearCache()
    {
        lock (Gate)
        {
            Cache.Clear();
            Placeholders.Clear();
        }
        CacheCleared?.Invoke();
    }

    static IEnumerable<ResourceFile> FilesFor(string path)
    {
        var root = Root;
        var full = Path.GetFullPath(Path.Combine(root, path));
        if (!full.StartsWith(root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            yield break;
        var dir = Path.GetDirectoryName(full)!;
        var name = Path.GetFileName(full);
        if (!Directory.Exists(dir)) yield break;
        if (File.Exists(full)) yield return new ResourceFile(path, full, "");
        var matches = Directory.GetFiles(dir, name + ".*");
        Array.Sort(matches, StringComparer.Ordinal);
        foreach (var f in matches)
        {
            // The name is a search pattern too: "*" or "?" in it must not match other files.
            var fileName = Path.GetFileName(f);
            if (!fileName.StartsWith(name + ".", StringComparison.Ordinal)) continue;
            var ext = fileName[name.Length..].ToLowerInvariant();
            yield return new ResourceFile(path, f, ext);
        }
    }

    static ResourceLoader? FindLoader(string extension, Type type)
    {
        lock (Gate)
        {
            foreach (var l in Loaders)
                if (l.Extension == extension && type.IsAssignableFrom(l.AssetType)) return l;
            // A loader for a base type may give the derived type asked for (settings assets); Load checks the result.
            foreach (var l in Loaders)
                if (l.Extension == extension && l.AssetType != typeof(object) && l.AssetType.IsAssignableFrom(type)) return l;
            foreach (var l in Loaders)
                if (l.Extension == extension && l.Adapts(type)) return l;
        }
        return null;
    }

    /// <summary>Loaders of templates give component types through their root object's components.</summary>
    static object? Adapt(object asset, Type type)
    {
        if (asset is SceneObject so && typeof(Component).IsAssignableFrom(type)) return so.GetComponent(type);
        if (asset is SceneObject so2 && type.IsInterface) return so2.GetComponent(type);
        return null;
    }

    sealed record ResourceLoader(string Extension, Type AssetType, Func<ResourceFile, object?> Load)
    {
        public bool Adapts(Type wanted) => AssetType == typeof(SceneObject) && (typeof(Component).IsAssignableFrom(wanted) || wanted.IsInterface);
    }
}

/// <summary>A file found for a resource path.</summary>
public readonly record struct ResourceFile(string ResourcePath, string FullPath, string Extension)
{
    public byte[] ReadAllBytes() => File.ReadAllBytes(FullPath);
    public string ReadAllText() => File.ReadAllText(FullPath);
}

/// <summary>Text loaded from a ".txt" file.</summary>
public sealed class TextAsset(string text)
{
    public string Text { get; } = text;
}

/// <summary>Raw bytes loaded from any file (".bytes", or a file whose name has no extension).</summary>
public sealed class BinaryAsset(byte[] bytes)
{
    public byte[] Bytes { get; } = bytes;
}
