/*
 * Points the resource loader at the repository's assets and checks that what is named there loads.
 * The manifest drives one test by kind and path, and a scan of the JSON files drives another; a
 * third checks that icon paths in the configuration sources are in the manifest, so that the first
 * test covers them. The two loading tests also capture the platform log, so a load that returns an
 * object but logs a warning still fails. The root is static state that outlives a test, which is
 * why Dispose resets it.
 */
using System.Text.Json;
using Engine;
using Engine.Hosting;
using Engine.Platform;
using Engine.Rendering;

namespace CarCombat.Tests.Content;

/// <summary>Every resource the shipped configuration, templates and levels name is a shipped file that loads cleanly.</summary>
public sealed class ShippedResourcesTests : IDisposable
{
    static readonly string Root = ContentTools.RepoRoot.Find(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("Repository root not found");
    static string AssetsDir => Path.Combine(Root, "assets");

    readonly HeadlessHost _host = new();

    public ShippedResourcesTests() => Resources.SetRoot(AssetsDir);

    public void Dispose()
    {
        Resources.SetRoot(null);
        _host.Dispose();
    }

    static IEnumerable<(string Kind, string Path)> Manifest()
    {
        foreach (var raw in File.ReadAllLines(Path.Combine(AssetsDir, "ext_config/configs/resource_manifest.txt")))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            // Only the first space splits the line, so a path may contain spaces. The line is
            // already trimmed, so the index cannot be 0 and the assertion fails just when there is
            // no space at all.
            int space = line.IndexOf(' ');
            Assert.True(space > 0, "manifest line without a kind: " + line);
            yield return (line[..space], line[(space + 1)..]);
        }
    }

    [Fact]
    public void Every_resource_the_configuration_names_loads()
    {
        // Flags are not loaded by path: they sit in an array on the Character component, and a
        // manifest flag is matched by name, skipping null slots.
        var flags = Resources.Load<SceneObject>("CharacterController")!.GetComponent<Character>()!._flags;
        var missing = new List<string>();
        using var log = PlatformLog.Capture();
        foreach (var (kind, path) in Manifest())
        {
            // An unknown kind throws rather than counting as missing, so adding a kind to the
            // manifest means adding its lookup here.
            bool found = kind switch
            {
                "sprite" => Resources.Load<Sprite>(path) is not null,
                "material" => Resources.Load<Material>(path) is not null,
                "template" => Resources.Load<SceneObject>(path) is not null,
                "flag" => Array.Exists(flags, f => f is not null && f.Name == path),
                _ => throw new InvalidOperationException($"unknown manifest kind \"{kind}\" ({path})"),
            };
            if (!found) missing.Add(kind + " " + path);
        }
        Assert.Empty(missing);
        Assert.Empty(log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message));
    }

    [Fact]
    public void Every_shipped_template_and_level_loads_without_a_warning()
    {
        var failed = new List<string>();
        using var log = PlatformLog.Capture();
        foreach (var path in TemplatePaths())
        {
            // Settings assets and object templates share the .json extension, so a text search for
            // the "settings" key picks the type to load.
            bool settings = File.ReadAllText(Path.Combine(AssetsDir, path + ".json")).Contains("\"settings\":", StringComparison.Ordinal);
            object? loaded = settings ? Resources.Load<SettingsAsset>(path) : Resources.Load<SceneObject>(path);
            if (loaded is null) failed.Add(path);
        }
        Assert.Empty(failed);
        Assert.Empty(log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message));
        // Guards the scan itself: with an empty list the loop would pass without loading anything.
        Assert.Contains("Levels/Level36", TemplatePaths());
    }

    [Fact]
    public void Every_sprite_path_in_the_configuration_sources_is_in_the_manifest()
    {
        // The packer writes the manifest from the sources; a path it missed would escape the check above.
        var named = new HashSet<string>(Manifest().Select(e => e.Path));
        foreach (var file in Directory.GetFiles(Path.Combine(Root, "content/config"), "*.json", SearchOption.AllDirectories))
            foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(file), "\"(UI/Icons/[A-Za-z0-9/]+)\""))
                Assert.True(named.Contains(m.Groups[1].Value), $"{Path.GetFileName(file)} names {m.Groups[1].Value}, which the manifest lacks");
    }

    // Object templates and settings assets: every JSON resource but the localisation terms, scene files and layers.
    static List<string> TemplatePaths()
    {
        var result = new List<string>();
        foreach (var file in Directory.GetFiles(AssetsDir, "*.json", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(AssetsDir, file).Replace('\\', '/');
            if (rel.EndsWith(".mat.json", StringComparison.Ordinal) || rel.EndsWith(".sprite.json", StringComparison.Ordinal)) continue;
            if (rel.StartsWith("Localization/", StringComparison.Ordinal) || rel.StartsWith("Scenes/", StringComparison.Ordinal) || rel == "Settings/Layers.json") continue;
            // Drops the five characters of ".json". The skips above must come first, since
            // .mat.json and .sprite.json files end the same way.
            result.Add(rel[..^5]);
        }
        // File enumeration order is not guaranteed, so an ordinal sort keeps the load order and
        // failure list stable across machines.
        result.Sort(StringComparer.Ordinal);
        return result;
    }
}
