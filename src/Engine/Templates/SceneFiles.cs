/*
 * Turns scene files into scene definitions and fills the scenes from them. RegisterAll checks only
 * the headers and registers one definition per build index; the roots are built when a
 * definition's callback runs Build. Build keeps the dormant roots in a static cache by path and
 * hands them to ObjectCloner, so the loaded scene gets copies and the cached originals stay
 * dormant for the next load.
 */
using Engine.Platform;

namespace Engine;

/// <summary>
/// Scenes described by files "Scenes/&lt;name&gt;.json": <c>{ "buildIndex": 0, "name": "boot", "roots": [ objects ] }</c>.
/// Loading such a scene builds its roots into it (named as in the file) and wakes them. A scene whose content is bad
/// loads empty, with the error logged.
/// </summary>
public static class SceneFiles
{
    public const string Folder = "Scenes";

    /// <summary>The definition of the scene file at resource path <paramref name="path"/> ("Scenes/boot"); throws on a bad header.</summary>
    public static SceneDefinition FromTemplate(string path)
    {
        var root = Templates.Parse(path);
        var file = path + Templates.Extension;
        var ctx = new TemplateContext(file, null);
        if (Templates.KindOf(root) != Templates.FileKind.Scene) throw ctx.Error(root, "", "not a scene file (it needs \"buildIndex\", \"name\" and \"roots\")");
        // Keys are checked before the values, so a misspelt key is reported as unknown rather than
        // as a missing one.
        foreach (var (key, value) in root.Properties!)
            if (key is not ("buildIndex" or "name" or "roots")) throw ctx.Error(value, "", $"unknown key \"{key}\" (expected buildIndex, name, roots)");
        var indexNode = root.Get("buildIndex") ?? throw ctx.Error(root, "", "a scene file needs a \"buildIndex\"");
        int buildIndex = (int)TemplateValues.Convert(indexNode, typeof(int), ctx, "buildIndex")!;
        if (buildIndex < 0) throw ctx.Error(indexNode, "buildIndex", "expected a build index of 0 or more");
        var nameNode = root.Get("name") ?? throw ctx.Error(root, "", "a scene file needs a \"name\"");
        var name = (string?)TemplateValues.Convert(nameNode, typeof(string), ctx, "name") ?? throw ctx.Error(nameNode, "name", "expected a string");
        // Only the path is captured, so Build parses the file again when it needs the roots. The
        // copies go to the active scene that ObjectCloner looks up, not through the callback's
        // argument.
        return new SceneDefinition(buildIndex, name, scene => Build(path));
    }

    /// <summary>Registers every scene file under "Scenes/" (sorted by path); bad files are logged and skipped.</summary>
    public static int RegisterAll(SceneManager scenes)
    {
        var dir = Path.Combine(Resources.Root, Folder);
        if (!Directory.Exists(dir)) return 0;
        // Looks at the folder itself, not at its subfolders.
        var files = Directory.GetFiles(dir, "*" + Templates.Extension);
        // The order decides which file wins a shared build index: if Scenes/a and Scenes/b both
        // say 0, a is registered and b is logged and skipped.
        Array.Sort(files, StringComparer.Ordinal);
        var seen = new Dictionary<int, string>();
        foreach (var f in files)
        {
            // Goes from a disk path back to a resource path: "boot.json" in the folder becomes
            // "Scenes/boot".
            var path = Folder + "/" + Path.GetFileName(f)[..^Templates.Extension.Length];
            try
            {
                var def = FromTemplate(path);
                if (seen.TryGetValue(def.BuildIndex, out var other))
                {
                    PlatformLog.Error($"Scenes: {path}{Templates.Extension} has build index {def.BuildIndex}, as {other}{Templates.Extension} has; skipped.");
                    continue;
                }
                seen[def.BuildIndex] = path;
                scenes.Register(def);
            }
            catch (TemplateException ex) { PlatformLog.Error("Scenes: " + ex.Message); }
        }
        return seen.Count;
    }

    /// <summary>
    /// Dormant originals by resource path. They are only copied from, never placed in a scene by
    /// this class.
    /// </summary>
    static readonly Dictionary<string, List<SceneObject>> Roots = new(StringComparer.Ordinal);

    static void Build(string path)
    {
        try
        {
            // A single destroyed root makes the whole list unusable, and all roots are built anew.
            // An empty list counts as alive.
            if (!Roots.TryGetValue(path, out var roots) || !AllAlive(roots))
            {
                var root = Templates.Parse(path);
                Templates.DefineLayersFromResources();
                var rootsNode = root.Get("roots") ?? throw new TemplateException(path + Templates.Extension, root.Line, "", "a scene file needs \"roots\"");
                // The cache is written only after the build succeeded, so a file that failed is
                // tried again at the next load.
                Roots[path] = roots = TemplateBuilder.BuildRoots(rootsNode, path + Templates.Extension);
            }
            // No suffix is added, so the copies carry the names in the file.
            ObjectCloner.Instantiate(roots, parent: null, worldPositionStays: false, cloneSuffix: false);
        }
        catch (TemplateException ex) { PlatformLog.Error("Scenes: " + ex.Message); }
    }

    static bool AllAlive(List<SceneObject> roots)
    {
        foreach (var r in roots)
            if (!r.IsAlive()) return false;
        return true;
    }

    /// <summary>
    /// Unlinks the cached roots from the dormant scene before the lists that lead to them are
    /// dropped; the next Build of a path then reads its file again.
    /// </summary>
    internal static void ClearCache()
    {
        foreach (var roots in Roots.Values)
            foreach (var r in roots) ObjectCloner.Dormant.RemoveRoot(r);
        Roots.Clear();
    }
}
