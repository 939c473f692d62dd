using System.Runtime.CompilerServices;
using Engine.Platform;

namespace Engine;

/// <summary>
/// Object templates and settings assets: JSON files under the resource root ("Main/Game" is "assets/Main/Game.json").
/// A template loads once per path into a dormant tree (never woken, in no scene) that <see cref="Objects.Instantiate(SceneObject, Transform?, bool)"/>
/// copies. <see cref="Resources"/> loads them like any resource and returns null, with the error logged, for a bad file;
/// the methods here throw <see cref="TemplateException"/> instead (tests and tools). Main thread only.
/// </summary>
public static class Templates
{
    public const string Extension = ".json";

    static readonly Dictionary<string, object> Cache = new(StringComparer.Ordinal);
    static readonly List<string> Building = new();

#pragma warning disable CA2255 // the engine's own loaders must be in place before the first resource load
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterLoaders()
    {
        Resources.RegisterLoader(Extension, typeof(SceneObject), file => LoadForResources(file.ResourcePath, typeof(SceneObject)));
        Resources.RegisterLoader(Extension, typeof(SettingsAsset), file => LoadForResources(file.ResourcePath, typeof(SettingsAsset)));
        Resources.CacheCleared += DropCache;
        Resources.Unloaded += Drop;
    }

    // One path unloaded: its dormant tree leaves the dormant scene; copies already made stay as they are.
    static void Drop(string path)
    {
        if (!Cache.Remove(path, out var asset)) return;
        if (asset is SceneObject prefab) ObjectCloner.Dormant.RemoveRoot(prefab);
    }

    /// <summary>The dormant template at <paramref name="path"/>; throws when it is missing or bad.</summary>
    public static SceneObject Load(string path) =>
        LoadAsset(path) as SceneObject ?? throw new TemplateException(path + Extension, 0, "", "not an object template");

    /// <summary>The settings asset at <paramref name="path"/>; throws when it is missing, bad or of another type.</summary>
    public static T LoadSettings<T>(string path) where T : SettingsAsset =>
        LoadAsset(path) as T ?? throw new TemplateException(path + Extension, 0, "", $"not a {typeof(T).Name} settings asset");

    /// <summary>Builds a dormant template from JSON text (not cached); <paramref name="name"/> stands for the file in errors.</summary>
    public static SceneObject FromJson(string json, string name = "template")
    {
        var root = JsonNode.Parse(name, System.Text.Encoding.UTF8.GetBytes(json));
        if (KindOf(root) != FileKind.Template) throw new TemplateException(name, root.Line, "", "not an object template");
        LayerTable.LoadFromResources();
        return TemplateBuilder.BuildTemplate(root, name, "New Object");
    }

    /// <summary>Reads the named layers in "Settings/Layers" now (templates do it before their first build).</summary>
    public static void DefineLayersFromResources() => LayerTable.LoadFromResources();

    /// <summary>Forgets loaded templates, settings and scene contents, with the resource cache that hands them out.</summary>
    public static void ClearCache() => Resources.ClearCache();

    // Runs whenever the resource cache is cleared or the root moves.
    static void DropCache()
    {
        // Dropped templates leave the dormant scene; whoever still holds one can go on copying it.
        foreach (var asset in Cache.Values)
            if (asset is SceneObject prefab) ObjectCloner.Dormant.RemoveRoot(prefab);
        Cache.Clear();
        SceneFiles.ClearCache();
        LayerTable.Forget();
    }

    internal static SceneObject LoadNested(string path)
    {
        if (Building.Contains(path))
            throw new TemplateException(path + Extension, 0, "", $"templates nest in a cycle: {string.Join(" > ", Building)} > {path}");
        return Load(path);
    }

    static object? LoadForResources(string path, Type kind)
    {
        try
        {
            var asset = LoadAsset(path);
            return kind.IsInstanceOfType(asset) ? asset : null;
        }
        catch (TemplateException ex)
        {
            PlatformLog.Error("Resources: " + ex.Message);
            return null;
        }
    }

    /// <summary>A template's dormant tree or a settings asset; null for the other kinds of JSON file (scenes, layer table).</summary>
    internal static object? LoadAsset(string path)
    {
        if (Cache.TryGetValue(path, out var cached) && (cached is not EngineObject eo || eo.IsAlive())) return cached;
        var file = path + Extension;
        var root = Parse(path);
        switch (KindOf(root))
        {
            case FileKind.Settings:
            {
                var settings = BuildSettings(root, file);
                settings.ResourcePath = path;
                Cache[path] = settings;
                return settings;
            }
            case FileKind.Template:
            {
                LayerTable.LoadFromResources();
                Building.Add(path);
                try
                {
                    int slash = path.LastIndexOf('/');
                    return TemplateBuilder.BuildTemplate(root, file, path[(slash + 1)..], obj => Cache[path] = obj);
                }
                catch
                {
                    Cache.Remove(path);
                    throw;
                }
                finally { Building.Remove(path); }
            }
            default:
                return null;
        }
    }

    /// <summary>Parses the JSON file of a resource path, strictly.</summary>
    internal static JsonNode Parse(string path)
    {
        var file = path + Extension;
        if (!Resources.IsValidPath(path))
            throw new TemplateException(file, 0, "", "not a resource path (rooted paths, \"..\" and empty segments are refused)");
        var full = Path.GetFullPath(Path.Combine(Resources.Root, file));
        byte[] bytes;
        try { bytes = File.ReadAllBytes(full); }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new TemplateException(file, 0, "", "no such file under the resource root", ex);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new TemplateException(file, 0, "", "cannot be read: " + ex.Message, ex);
        }
        return JsonNode.Parse(file, bytes);
    }

    internal enum FileKind { Template, Settings, Scene, Layers }

    internal static FileKind KindOf(JsonNode root)
    {
        if (root.Kind != JsonKind.Object) return FileKind.Template; // the builder reports it
        if (root.Has("settings")) return FileKind.Settings;
        if (root.Has("roots")) return FileKind.Scene;
        if (root.Has("layers")) return FileKind.Layers;
        return FileKind.Template;
    }

    static SettingsAsset BuildSettings(JsonNode root, string file)
    {
        var ctx = new TemplateContext(file, null);
        foreach (var (key, value) in root.Properties!)
            if (key is not ("settings" or "fields")) throw ctx.Error(value, "", $"unknown key \"{key}\" (expected settings, fields)");
        var typeNode = root.Get("settings")!;
        if (typeNode.Kind != JsonKind.String) throw ctx.Error(typeNode, "settings", $"expected a type name, not {typeNode.Describe()}");
        var type = TemplateTypeNames.Resolve(typeNode.Text!, typeof(SettingsAsset), out var error) ?? throw ctx.Error(typeNode, "settings", error!);
        var settings = (SettingsAsset)TemplateValues.Create(type, typeNode, ctx, type.Name);
        if (root.Get("fields") is { } fields)
        {
            TemplateTypeInfo info;
            try { info = TemplateTypeInfo.Of(type); }
            catch (InvalidOperationException ex) { throw ctx.Error(fields, type.Name, ex.Message, ex); }
            TemplateValues.ApplyFields(settings, info, fields, ctx, type.Name);
        }
        return settings;
    }
}
