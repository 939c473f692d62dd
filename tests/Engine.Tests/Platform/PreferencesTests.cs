/*
 * Tests the file-backed preference store on real files and the static Preferences facade above it.
 * A file test puts prefs.json in a temp folder, saves or damages it, and then asks a newly built
 * store, so that its answers come from disk and not from memory. Warnings are read from a log that
 * has to be captured before the store loads. The facade tests change process-wide state, so they
 * belong to a collection that does not run in parallel with others.
 */
using Engine.Platform;
using TestSupport;

namespace Engine.Tests.Platform;

public class FilePreferenceStoreTests
{
    /// <summary>
    /// The file groups values by kind, so a key that goes from int to text must leave its old
    /// group. If the old entry stayed, the reload could find "kind changes" twice.
    /// </summary>
    [Fact]
    public void Values_of_every_kind_survive_a_save_and_a_fresh_load()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        var store = new FilePreferenceStore(path);
        store.Set("count", PreferenceValue.Of(-7));
        // 0.1f has no exact binary form, so getting an equal value back shows that the written
        // digits are enough to rebuild the same float. NaN on the next line is harder still, as
        // JSON has no number for it.
        store.Set("ratio", PreferenceValue.Of(0.1f));
        store.Set("odd", PreferenceValue.Of(float.NaN));
        store.Set("name", PreferenceValue.Of("Zoë \"quoted\"\n"));
        store.Set("kind changes", PreferenceValue.Of(1));
        store.Set("kind changes", PreferenceValue.Of("now text"));
        store.Set("gone", PreferenceValue.Of(3));
        store.Delete("gone");
        Assert.True(store.Save());

        var reloaded = new FilePreferenceStore(path);
        Assert.Equal(PreferenceValue.Of(-7), Get(reloaded, "count"));
        Assert.Equal(PreferenceValue.Of(0.1f), Get(reloaded, "ratio"));
        // NaN is not == to itself, so the check asks IsNaN instead of relying on how
        // PreferenceValue compares floats.
        Assert.True(float.IsNaN(Get(reloaded, "odd").Float));
        Assert.Equal(PreferenceValue.Of("Zoë \"quoted\"\n"), Get(reloaded, "name"));
        Assert.Equal(PreferenceValue.Of("now text"), Get(reloaded, "kind changes"));
        Assert.False(reloaded.HasKey("gone"));

        // An emptied store must still overwrite the old file. The third store would find "count"
        // again if Save skipped the write for having nothing to write.
        reloaded.DeleteAll();
        reloaded.Save();
        Assert.False(new FilePreferenceStore(path).HasKey("count"));
    }

    /// <summary>
    /// The first case is not JSON at all. The second is valid JSON whose root is an array instead
    /// of an object, and it counts as damage to the whole file just the same.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    public void A_damaged_file_is_set_aside_with_a_warning_and_the_store_starts_empty(string content)
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        File.WriteAllText(path, content);
        using var log = PlatformLog.Capture();

        var store = new FilePreferenceStore(path);
        // The lookup makes sure the file has been read by now, whether the constructor or the
        // first access does it.
        Assert.False(store.HasKey("a"));
        store.Set("a", PreferenceValue.Of(2));
        store.Save();

        Assert.True(log.Contains(LogLevel.Warning, "damaged"));
        // The damaged text has to survive unchanged under the suffix, although the save has since
        // put a new file at the original path.
        Assert.Equal(content, File.ReadAllText(path + FilePreferenceStore.DamagedSuffix));
        Assert.Equal(PreferenceValue.Of(2), Get(new FilePreferenceStore(path), "a"));
    }

    /// <summary>
    /// The cases are text among ints, a fraction among ints, a whole section of the wrong shape, a
    /// number above the int maximum of 2147483647, and a number among strings. The second argument
    /// is the name the warning must quote: the key, or the section when all of it is unusable.
    /// </summary>
    [Theory]
    [InlineData("\"ints\": {\"sound_status\": 1, \"a\": \"text\"}", "a")]
    [InlineData("\"ints\": {\"sound_status\": 1, \"a\": 1.5}", "a")]
    [InlineData("\"ints\": {\"sound_status\": 1}, \"strings\": [\"x\"]", "strings")]
    [InlineData("\"ints\": {\"sound_status\": 1, \"a\": 99999999999}", "a")]
    [InlineData("\"ints\": {\"sound_status\": 1}, \"strings\": {\"a\": 5}", "a")]
    public void One_value_of_the_wrong_kind_is_dropped_alone(string sections, string bad)
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        // The case is spliced in ahead of a good floats section, so the first one gives {"ints":
        // {"sound_status": 1, "a": "text"}, "floats": {"volume": 0.5}}. Good values on both sides
        // of the bad one must load.
        File.WriteAllText(path, "{" + sections + ", \"floats\": {\"volume\": 0.5}}");
        using var log = PlatformLog.Capture();

        var store = new FilePreferenceStore(path);

        Assert.Equal(PreferenceValue.Of(1), Get(store, "sound_status"));
        Assert.Equal(PreferenceValue.Of(0.5f), Get(store, "volume"));
        Assert.False(store.HasKey("a"));
        Assert.True(log.Contains(LogLevel.Warning, "\"" + bad + "\""));
        Assert.False(File.Exists(path + FilePreferenceStore.DamagedSuffix));
        // The dropped key can be used again, and the save that follows must carry the surviving
        // sound_status into the rewritten file.
        store.Set("a", PreferenceValue.Of(2));
        Assert.True(store.Save());
        Assert.Equal(PreferenceValue.Of(1), Get(new FilePreferenceStore(path), "sound_status"));
    }

    [Theory]
    [InlineData("{\"strings\": {\"a\": \"\xFF\"}}")]
    [InlineData("{\"ints\": {\"\xFF\": 1}}")]
    public void A_file_with_invalid_utf8_is_set_aside_like_any_damage(string template)
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        // Latin1 turns each of these characters into one byte of the same value, so \xFF becomes
        // the byte 0xFF, which valid UTF-8 never contains. Writing the string as UTF-8 text would
        // give two valid bytes and no damage.
        var bytes = System.Text.Encoding.Latin1.GetBytes(template);
        File.WriteAllBytes(path, bytes);
        using var log = PlatformLog.Capture();

        var store = new FilePreferenceStore(path);
        Assert.False(store.HasKey("a"));
        store.Set("a", PreferenceValue.Of("ok"));
        Assert.True(store.Save());

        Assert.True(log.Contains(LogLevel.Warning, "damaged"));
        // Bytes are compared because decoding to text would replace the invalid byte and hide a
        // change.
        Assert.Equal(bytes, File.ReadAllBytes(path + FilePreferenceStore.DamagedSuffix));
    }

    /// <summary>
    /// Reading a pipe that has no writer blocks, and /dev/zero never ends, so a plain read of
    /// either would not return.
    /// </summary>
    [Theory]
    [InlineData("pipe")]
    [InlineData("link to a device")]
    public void What_is_no_file_of_ours_is_set_aside_without_hanging_and_a_real_file_takes_its_place(string odd)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        if (odd == "pipe") OddFiles.Fifo(path);
        else OddFiles.Link(path, "/dev/zero");

        var store = new FilePreferenceStore(path);
        Assert.False(OddFiles.Within(() => store.HasKey("a")));
        store.Set("a", PreferenceValue.Of(2));
        Assert.True(store.Save());

        Assert.Equal(FileKind.Regular, SafeFile.KindOf(path));
        // The link itself is moved aside, not the device it points to, so its kind is still Link.
        // A pipe is reported as Other.
        Assert.Equal(odd == "pipe" ? FileKind.Other : FileKind.Link, SafeFile.KindOf(path + FilePreferenceStore.DamagedSuffix));
        Assert.Equal(PreferenceValue.Of(2), Get(new FilePreferenceStore(path), "a"));
    }

    [Fact]
    public void A_process_that_dies_mid_write_leaves_the_previous_preferences_readable()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        var first = new FilePreferenceStore(path);
        first.Set("level", PreferenceValue.Of(4));
        first.Save();

        // The 200-character value makes the new content much longer than the old, so a
        // half-written file could not pass for either version.
        var dying = new FilePreferenceStore(path, new FaultyFileOps { Inject = FaultyFileOps.Fault.DieHalfwayThroughWrite });
        dying.Set("level", PreferenceValue.Of(5));
        dying.Set("more", PreferenceValue.Of(new string('x', 200)));
        using (var log = PlatformLog.Capture())
        {
            // Save reports the failure by returning false and logging a warning; the exception
            // does not reach the caller.
            Assert.False(dying.Save());
            Assert.True(log.Contains(LogLevel.Warning, "not saved"));
        }
        // A process that has died cannot tidy up, so its temporary stays. The later loads must
        // give 4, the last value saved in full, and a new save must still work beside the
        // leftover.
        Assert.Single(Directory.GetFiles(dir.Path, "prefs.json" + SafeFile.TempMarker + "*"));

        // The next run reads the last complete file; the half-written temporary is ignored.
        var next = new FilePreferenceStore(path);
        Assert.Equal(PreferenceValue.Of(4), Get(next, "level"));
        next.Set("level", PreferenceValue.Of(6));
        Assert.True(next.Save());
        Assert.Equal(PreferenceValue.Of(6), Get(new FilePreferenceStore(path), "level"));
    }

    [Fact]
    public void A_second_damaged_file_does_not_replace_the_first_one_set_aside()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        File.WriteAllText(path, "first damage");
        // Only the load matters here, so the result is discarded. Each new store meets the damage
        // afresh and sets it aside.
        _ = new FilePreferenceStore(path).HasKey("x");
        File.WriteAllText(path, "second damage");
        _ = new FilePreferenceStore(path).HasKey("x");

        Assert.Equal("first damage", File.ReadAllText(path + FilePreferenceStore.DamagedSuffix));
        // The second file gets a name of its own that begins like the first. The pattern spells
        // the suffix out, so it has to change together with DamagedSuffix.
        Assert.Equal(2, Directory.GetFiles(dir.Path, "prefs.json.damaged*").Length);
    }

    /// <summary>
    /// Throws for a missing key, so a lost value fails the test with the key's name instead of
    /// comparing a default.
    /// </summary>
    static PreferenceValue Get(IPreferenceStore store, string key) =>
        store.TryGet(key, out var value) ? value : throw new KeyNotFoundException(key);
}

[Collection(PlatformGlobals.Name)]
public class PreferencesFacadeTests
{
    [Fact]
    public void Typed_getters_give_the_default_for_a_missing_key_or_another_kind()
    {
        var store = new MemoryPreferenceStore();
        Preferences.Store = store;
        try
        {
            Preferences.SetInt("i", 3);
            Preferences.SetFloat("f", 2.5f);
            Preferences.SetString("s", "text");

            Assert.Equal((3, 2.5f, "text"), (Preferences.GetInt("i"), Preferences.GetFloat("f"), Preferences.GetString("s")));
            // Each key exists but holds another kind. GetFloat("i", 9f) gives 9 and not 3, so even
            // an int is not converted to a float.
            Assert.Equal((9, 9f, "d"), (Preferences.GetInt("s", 9), Preferences.GetFloat("i", 9f), Preferences.GetString("f", "d")));
            Assert.Equal((0, 0f, ""), (Preferences.GetInt("none"), Preferences.GetFloat("none"), Preferences.GetString("none")));

            Preferences.DeleteKey("i");
            Assert.False(Preferences.HasKey("i"));
            Preferences.DeleteAll();
            Assert.False(Preferences.HasKey("s"));
            Assert.True(Preferences.Save());
            // A count of one after three sets and two kinds of delete shows that only the explicit
            // Save reaches the store's own save.
            Assert.Equal(1, store.SaveCount);
        }
        finally
        {
            // Store is static and outlives the test, so the in-memory store is dropped even when
            // an assertion fails.
            Preferences.Store = null!;
        }
    }

    [Fact]
    public void The_default_store_is_prefs_json_in_the_data_directory()
    {
        using var data = DataDirectory.UseTemporary();
        Preferences.SetInt("answer", 42);
        Assert.True(Preferences.Save());
        // The match includes the space after the colon, so it also depends on how the store lays
        // out its JSON.
        Assert.Contains("\"answer\": 42", File.ReadAllText(Path.Combine(data.Path, "prefs.json")));
    }
}
