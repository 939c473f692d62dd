/*
 * Exercises resource loading, instantiation into scenes and the singleton bases. ResourceFixture
 * supplies the host, WriteFile and Complete; the constructor writes one template, Things/Box,
 * which most tests load or copy. Tests that create scene copies first register and load scene 0,
 * since copies go to the active scene. The small types at the top exist to give each singleton
 * base and the settings loader a concrete subject.
 */
using Engine;
using Engine.Platform;
using KYV;

namespace CarCombat.Tests.Foundation;

/// <summary>
/// The Box template names this type by its full name in a string, so a rename or a move must be
/// repeated there.
/// </summary>
public class Marker : Component { }

public sealed class PresentSettings : SettingsAssetSingleton<PresentSettings>
{
    /// <summary>
    /// The default differs from the 7 in the test's file, so reading 7 proves that the file was
    /// applied.
    /// </summary>
    [TemplateField] public int Level = 0;
}

public sealed class MissingSettings : SettingsAssetSingleton<MissingSettings> { }

/// <summary>
/// The attribute's folder goes in front of the type name, giving Design/FolderSettings.
/// </summary>
[ScriptableSingletonFolder("Design")]
public sealed class FolderSettings : SettingsAssetSingleton<FolderSettings> { }

public sealed class LazyThing : LazySingleton<LazyThing> { }

public sealed class Standing : Singleton<Standing> { }

public class AssetsTests : ResourceFixture
{
    const string Box = """{ "name": "Box", "components": [ { "type": "CarCombat.Tests.Foundation.Marker" } ], "children": [ { "name": "Lid" } ] }""";

    /// <summary>
    /// xUnit builds a new instance for each test, so the template is written anew before every one.
    /// </summary>
    public AssetsTests() => WriteFile("Things/Box.json", Box);

    [Fact]
    public void Load_gives_the_template_or_its_component_and_refuses_other_types()
    {
        Assert.Equal("Box", Assets.Load<SceneObject>("Things/Box").Name);
        Assert.NotNull(Assets.Load<Marker>("Things/Box"));
        // The file exists but holds no TextAsset; a wrong type is reported with the same message
        // as a missing file.
        Assert.Equal("File Things/Box not found.", Assert.Throws<NullResourcesLoadException>(() => Assets.Load<TextAsset>("Things/Box")).Message);
        Assert.Equal("File Things/None not found.", Assert.Throws<NullResourcesLoadException>(() => Assets.Load<SceneObject>("Things/None")).Message);
    }

    [Fact]
    public void LoadAll_needs_at_least_one_asset_of_the_type()
    {
        Assert.Single(Assets.LoadAll<Marker>("Things"));
        // An existing folder without a match throws too, so callers never receive an empty result.
        Assert.Equal("File Things not found.", Assert.Throws<NullResourcesLoadException>(() => Assets.LoadAll<TextAsset>("Things")).Message);
        Assert.Throws<NullResourcesLoadException>(() => Assets.LoadAll<Marker>("Nowhere"));
    }

    [Fact]
    public void Create_forms_copy_into_the_active_scene_and_name_their_own_errors()
    {
        Host.Loop.Scenes.Register(0, "main", _ => { });
        Host.Loop.Scenes.Load(0);

        var copy = Assets.Create<Marker>("Things/Box");
        Assert.Equal("Box(Clone)", copy.SceneObject.Name);
        // An ordinary copy is not kept across scenes, in contrast to the one from CreateImmortal
        // below.
        Assert.False(Host.Loop.Scenes.IsKept(copy.SceneObject));
        Assert.NotSame(copy, Assets.Create(copy));

        // Exception types differ by entry point: Create throws NullReferenceException for a
        // missing path, while CreateImmortal throws NullResourcesLoadException. The cast on null
        // in the next check selects the overload that takes an instance and not a path.
        Assert.Equal("Asset at path \"Things/None\" not found", Assert.Throws<NullReferenceException>(() => Assets.Create<Marker>("Things/None")).Message);
        Assert.Equal("Asset is null, it cant be instantiated", Assert.Throws<NullReferenceException>(() => Assets.Create<Marker>((Marker)null!)).Message);
        Assert.Equal("File Things/None not found.", Assert.Throws<NullResourcesLoadException>(() => Assets.CreateImmortal<Marker>("Things/None")).Message);

        var kept = Assets.CreateImmortal<SceneObject>("Things/Box");
        Assert.True(Host.Loop.Scenes.IsKept(kept));
    }

    [Fact]
    public void Asynchronous_forms_give_none_or_fault_with_the_path()
    {
        Host.Loop.Scenes.Register(0, "main", _ => { });
        Host.Loop.Scenes.Load(0);

        // LoadAsync reports a missing asset as a null result. CreateAsync faults instead, with the
        // NullReferenceException as the inner exception, so callers must handle the two
        // differently.
        Assert.Null(Complete(Assets.LoadAsync<Marker>("Things/None")));
        var fault = Assert.Throws<NullResourcesLoadException>(() => Complete(Assets.CreateAsync<Marker>("Things/None")));
        Assert.Equal("File Things/None not found.", fault.Message);
        Assert.IsType<NullReferenceException>(fault.InnerException);
        Assert.Throws<NullResourcesLoadException>(() => Complete(Assets.CreateImmortalAsync<Marker>("Things/None")));

        var kept = Complete(Assets.CreateImmortalAsync<Marker>("Things/Box"));
        Assert.True(Host.Loop.Scenes.IsKept(kept.SceneObject));
    }

    [Fact]
    public void Exception_forms_keep_their_messages()
    {
        Assert.Equal("plain", new NullResourcesLoadException("plain").Message);
        var inner = new IOException();
        // With an inner exception the first argument is a path that gets a fixed prefix; alone, it
        // is the whole message.
        var wrapped = new NullResourcesLoadException("A/B", inner);
        Assert.Equal("The file on this path does not exist in the resources A/B", wrapped.Message);
        Assert.Same(inner, wrapped.InnerException);
    }

    [Fact]
    public void Scene_singleton_never_creates_and_searches_again_after_destruction()
    {
        Host.Loop.Scenes.Register(0, "main", _ => { });
        Host.Loop.Scenes.Load(0);
        Assert.Null(Singleton<Standing>.Instance);
        // Reading Instance with nothing in the scene must not create an object as a side effect.
        Assert.Empty(Host.Loop.Scenes.FindAll<Standing>());

        var first = new SceneObject("First").AddComponent<Standing>();
        Assert.Same(first, Singleton<Standing>.Instance);
        // Nothing here asks for the object to be kept; becoming the singleton is enough.
        Assert.True(Host.Loop.Scenes.IsKept(first.SceneObject));

        // No frame runs between the destruction and the next read, so the destroyed instance must
        // stop counting at once.
        EngineObject.Destroy(first.SceneObject);
        var second = new SceneObject("Second").AddComponent<Standing>();
        Assert.Same(second, Singleton<Standing>.Instance);
    }

    [Fact]
    public void Lazy_singleton_is_made_once_on_its_own_kept_object()
    {
        var a = LazySingleton<LazyThing>.Instance;
        Assert.Same(a, LazySingleton<LazyThing>.Instance);
        Assert.Equal("LazyThing (singleton)", a.SceneObject.Name);
        Assert.True(Host.Loop.Scenes.IsKept(a.SceneObject));
        // Two reads of Instance must leave one object behind.
        Assert.Single(Host.Loop.Scenes.FindAll<LazyThing>());
    }

    [Fact]
    public void Settings_singleton_loads_by_type_name_and_logs_a_missing_asset_on_every_read()
    {
        WriteFile("PresentSettings.json", """{ "settings": "CarCombat.Tests.Foundation.PresentSettings", "fields": { "Level": 7 } }""");
        // Refresh follows the write so that the lookup sees the new file.
        PresentSettings.Refresh();
        Assert.True(PresentSettings.HasAsset);
        Assert.Equal(7, PresentSettings.Instance!.Level);
        // The path comes from the type alone; no such file is written here.
        Assert.Equal("Design/FolderSettings", FolderSettings.PathName());

        using var capture = PlatformLog.Capture();
        Assert.Null(MissingSettings.Instance);
        Assert.Null(MissingSettings.Instance);
        Assert.False(MissingSettings.HasAsset);
        // Two reads give two pairs of lines, so a failed lookup is tried again each time, and
        // HasAsset adds none. The odd spacing is part of the expected text.
        Assert.Equal(
        [
            new LogLine(LogLevel.Info, "Loading MissingSettings's singleton at  instance at MissingSettings "),
            new LogLine(LogLevel.Warning, "Can't load singleton at MissingSettings"),
            new LogLine(LogLevel.Info, "Loading MissingSettings's singleton at  instance at MissingSettings "),
            new LogLine(LogLevel.Warning, "Can't load singleton at MissingSettings"),
        ], capture.Lines);
    }
}
