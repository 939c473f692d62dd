/*
 * Exercises the resource cache and lookup: loading whole folders by type, unloading one path,
 * refusing patterns and escapes, and asynchronous loads. The tests put files under the base
 * class's Root and read them back through Resources, with Log showing whether anything was
 * reported. Asynchronous loads finish only when Host.Step runs a frame.
 */
using Engine.Platform;
using Engine.Tests.Templating;

namespace Engine.Tests.Resourcing;

public sealed class ResourceTests : TemplateTestBase
{
    /// <summary>
    /// Takes the file name with its extension, for content that is not a JSON template.
    /// </summary>
    void WriteFile(string name, string text)
    {
        var file = Path.Combine(Root, name);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    [Fact]
    public void Load_all_takes_the_asked_type_from_subfolders_sorted_by_path()
    {
        Write("Cars/B", "{}");
        Write("Cars/A", "{}");
        Write("Cars/Sub/C", "{}");
        Write("Cars/Tuning", """{ "settings": "TplSettings" }""");
        Write("Boats/D", "{}");
        WriteFile("Cars/notes.txt", "hello");
        WriteFile("Cars/raw", "xyz");
        WriteFile("Cars/.gitkeep", "");

        // Tuning sits in the same folder but is a settings asset, so it is left out. The names
        // come from the file names, as the templates hold only "{}".
        Assert.Equal(["A", "B", "C"], Array.ConvertAll(Resources.LoadAll<SceneObject>("Cars"), o => o.Name));
        Assert.Equal(["hello"], Array.ConvertAll(Resources.LoadAll<TextAsset>("Cars"), t => t.Text));
        // The one match is "raw" with the 3 bytes of "xyz"; neither the .txt file nor .gitkeep
        // counts as binary.
        Assert.Equal([3], Array.ConvertAll(Resources.LoadAll<BinaryAsset>("Cars"), b => b.Bytes.Length));
        Assert.Single(Resources.LoadAll<TplSettings>("Cars"));
        Assert.Empty(Resources.LoadAll<SceneObject>("Planes"));
        Assert.Empty(Log);
    }

    [Fact]
    public void Unload_drops_one_path_so_the_next_load_reads_the_file_again()
    {
        Write("Cars/A", """{ "name": "First" }""");
        Write("Cars/B", "{}");
        var a = Resources.Load<SceneObject>("Cars/A")!;
        var b = Resources.Load<SceneObject>("Cars/B")!;
        var copy = Objects.Instantiate(a);
        int cached = Resources.CachedCount;

        Write("Cars/A", """{ "name": "Second" }""");
        // The file has already changed on disk, but the cached object stays in use until its path
        // is unloaded.
        Resources.Unload("Cars/A");
        Assert.Equal(cached - 1, Resources.CachedCount);
        Assert.Same(b, Resources.Load<SceneObject>("Cars/B"));
        Assert.Equal("Second", Resources.Load<SceneObject>("Cars/A")!.Name);
        // The copy was made from the first version and outlives the unloading of its source.
        Assert.Equal("First(Clone)", copy.Name);
        Assert.True(copy.IsAlive());
        Resources.Unload("Cars/None");
        Assert.Empty(Log);
    }

    [Theory]
    [InlineData("Cars/?")]
    [InlineData("Cars/*")]
    [InlineData("Cars/A*")]
    [InlineData("../Cars/A")]
    public void Patterns_and_escapes_match_no_file(string path)
    {
        Write("Cars/A", "{}");
        // With A present both as a template and as bytes, a path treated as a wildcard would find
        // something for either type.
        WriteFile("Cars/A.bytes", "xyz");
        Assert.False(Resources.Exists(path));
        Assert.Null(Resources.LoadBytes(path));
        Assert.Null(Resources.Load<SceneObject>(path));
        Assert.Null(Resources.Load<BinaryAsset>(path));
    }

    [Fact]
    public async Task Load_async_completes_on_the_main_thread_in_a_later_frame()
    {
        Write("Cars/A", "{}");
        var found = Resources.LoadAsync<SceneObject>("Cars/A");
        var missing = Resources.LoadAsync<SceneObject>("Cars/None");
        var wrongType = Resources.LoadAsync<TextAsset>("Cars/A");
        Assert.False(found.IsCompleted);
        Host.Step();
        Assert.True(found.IsCompletedSuccessfully && missing.IsCompletedSuccessfully && wrongType.IsCompletedSuccessfully);
        Assert.Equal("A", (await found)!.Name);
        Assert.Null(await missing);
        // A file of another type completes with null, like a missing one, rather than faulting the
        // task.
        Assert.Null(await wrongType);
    }
}
