/*
 * Tests the outbox, which appends each service call to a file as one JSON line and also logs it,
 * together with ArgsJson, which writes common argument objects without the serializer. Outbox
 * tests record calls to a path given by a delegate and then read them back with ReadAll or as raw
 * lines. The ArgsJson tests hold its output against Outbox.Serialize, which sets the expected
 * text. The static ServiceRecorder is tested apart, in the collection that does not run in
 * parallel, because it depends on the shared data directory.
 */
using System.Text.Json;
using Engine.Platform;

namespace Engine.Tests.Platform;

public class ServiceRecorderTests
{
    /// <summary>
    /// Refers to itself once Self is set, so it has no finite JSON form. The recorder must fall
    /// back to ToString, and the call reads back with the string "loop" as its arguments.
    /// </summary>
    sealed class Loop { public Loop? Self; public override string ToString() => "loop"; }

    [Fact]
    public void Each_call_becomes_one_json_line_that_reads_back_and_a_log_line()
    {
        using var dir = new TempFolder();
        var outbox = new Outbox(() => dir.File("outbox.jsonl"));
        var loop = new Loop();
        loop.Self = loop;
        using var log = PlatformLog.Capture();

        outbox.Record("analytics", "level_start", new { level = 3, ratio = 0.5f, name = "Ünï \"q\"" });
        outbox.Record("review", "request", null);
        outbox.Record("social", "odd", loop);

        var calls = outbox.ReadAll();
        Assert.Equal(new[] { "analytics/level_start", "review/request", "social/odd" }, calls.Select(c => c.Service + "/" + c.Call));
        Assert.Equal(3, calls[0].Args.GetProperty("level").GetInt32());
        Assert.Equal("0.5", calls[0].Args.GetProperty("ratio").GetRawText());
        Assert.Equal("Ünï \"q\"", calls[0].Args.GetProperty("name").GetString());
        // Null arguments are kept as a JSON null, so the call still reads back with an Args value.
        Assert.Equal(JsonValueKind.Null, calls[1].Args.ValueKind);
        Assert.Equal("loop", calls[2].Args.GetString());
        Assert.Equal(DateTimeKind.Utc, calls[0].Time.Kind);
        Assert.InRange(DateTime.UtcNow - calls[0].Time, TimeSpan.Zero, TimeSpan.FromMinutes(1));
        // Three raw lines for three calls shows that quotes and non-ASCII text do not break the
        // one-line form.
        Assert.Equal(3, File.ReadAllLines(dir.File("outbox.jsonl")).Length);
        Assert.True(log.Contains(LogLevel.Info, "analytics: level_start {\"level\":3"));
    }

    [Fact]
    public void Storage_failures_become_one_warning_and_the_calls_still_log()
    {
        using var dir = new TempFolder();
        var outbox = new Outbox(() => dir.Path); // a folder, so every append fails
        using var log = PlatformLog.Capture();

        outbox.Record("advert", "show", 1);
        outbox.Record("advert", "show", 2);

        // Both appends fail but only the first warns, so a broken disk does not flood the log.
        // Both calls still give their info line.
        Assert.Single(log.At(LogLevel.Warning));
        Assert.Equal(2, log.At(LogLevel.Info).Count);
    }

    [Fact]
    public void A_long_session_keeps_the_file_bounded_with_the_newest_whole_calls()
    {
        using var dir = new TempFolder();
        var path = dir.File("outbox.jsonl");
        const long Limit = 8 * 1024;
        var outbox = new Outbox(() => path, Limit);
        for (int i = 0; i < 2000; i++) outbox.Record("analytics", "event", new { i });

        // With a limit of 8192 bytes the file must end between 4096 and 8392. Trimming therefore
        // keeps at least half the limit, and the file may run only slightly over.
        Assert.InRange(new FileInfo(path).Length, Limit / 2, Limit + 200);
        var calls = outbox.ReadAll();
        var numbers = calls.Select(c => c.Args.GetProperty("i").GetInt32()).ToList();
        Assert.Equal(1999, numbers[^1]);
        // Every line left is whole and none is missing between the oldest kept and the newest.
        Assert.Equal(File.ReadAllLines(path).Length, calls.Count);
        // The numbers must run without a gap: if the oldest kept were 1950, the list would have to
        // be 1950 to 1999. As ReadAll skips broken lines, the equal counts above show that
        // trimming cut no line in two.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Count), numbers);
    }

    [Fact]
    public void A_line_cut_short_is_skipped_when_reading_back()
    {
        using var dir = new TempFolder();
        var path = dir.File("outbox.jsonl");
        var outbox = new Outbox(() => path);
        outbox.Record("a", "first", null);
        // Half a record with no line end, as an interrupted append leaves it. ReadAll must pass
        // over it without throwing and still return the whole line before it.
        File.AppendAllText(path, "{\"time\":\"2024-");
        Assert.Equal("first", Assert.Single(outbox.ReadAll()).Call);
    }
}

/// <summary>
/// TryWrite has two permitted results: exactly the serializer's text, or null for something it does
/// not handle. A near match would make the file's format depend on which writer ran.
/// </summary>
public class ArgsJsonTests
{
    enum Kind { Light, Heavy }
    [Flags] enum Bits { None = 0, A = 1, B = 2 }

    /// <summary>
    /// Covers the places where two JSON writers tend to differ: shortest float digits, large
    /// exponents, enums, nulls, NaN and infinities, escaped characters, and nested lists and
    /// dictionaries.
    /// </summary>
    public static TheoryData<object> Args => new()
    {
        new { name = "PlayTime", value = 3 },
        new { status = "Start", progression01 = 12, ratio = 0.1f, big = 1e300, half = 0.5, money = 1.25m },
        new { preset = Kind.Heavy, on = true, off = false, none = (string?)null, id = 7u, count = 9L, small = (byte)2 },
        new { nan = float.NaN, inf = double.PositiveInfinity, neg = float.NegativeInfinity },
        new { text = "Ünï \"q\" <tag> & \u0001", parameters = new Dictionary<string, long> { ["minutes"] = 25, ["b"] = -1 } },
        new { list = new[] { 1, 2 }, nested = new { inner = new List<string> { "x" } } },
    };

    /// <summary>
    /// The expected text is computed, not fixed, so a change to the serializer's options must be
    /// matched in ArgsJson.
    /// </summary>
    [Theory, MemberData(nameof(Args))]
    public void Writes_what_the_serializer_writes(object args) => Assert.Equal(Outbox.Serialize(args), ArgsJson.TryWrite(args));

    [Fact]
    public void Leaves_what_it_does_not_know_to_the_serializer()
    {
        // One unsupported member makes the whole result null, never a partial object. Combined
        // flags and the undefined value 7 have no single enum name to write.
        Assert.Null(ArgsJson.TryWrite(new { flags = Bits.A | Bits.B }));
        Assert.Null(ArgsJson.TryWrite(new { undefined = (Kind)7 }));
        Assert.Null(ArgsJson.TryWrite(new { bytes = new byte[] { 1, 2 } }));
        Assert.Null(ArgsJson.TryWrite(new { when = DateTime.UnixEpoch }));
        // Dictionaries with string keys are written, as Args shows, but int keys are left alone.
        Assert.Null(ArgsJson.TryWrite(new { map = new Dictionary<int, int> { [1] = 2 } }));
        Assert.Null(ArgsJson.TryWrite(new object()));
        // A bare number works as the whole argument; it need not sit inside an object.
        Assert.Equal("42", ArgsJson.TryWrite(42));
    }
}

[Collection(PlatformGlobals.Name)]
public class ServiceRecorderFacadeTests
{
    [Fact]
    public void Writes_outbox_jsonl_in_the_data_directory()
    {
        using var data = DataDirectory.UseTemporary();
        ServiceRecorder.Record("notification", "schedule", new { title = "t" });
        // The path must follow the data directory in use at the time, which is a temporary one
        // here.
        Assert.Equal(Path.Combine(data.Path, "outbox.jsonl"), ServiceRecorder.OutboxPath);
        Assert.Equal("schedule", Assert.Single(ServiceRecorder.ReadAll()).Call);
    }
}
