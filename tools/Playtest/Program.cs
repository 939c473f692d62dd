/*
 * Turns the command line into a list of seeded jobs, has a Pool play them and renders the results
 * as one markdown text, which is then either written out or compared with the committed file. The
 * same executable is also the worker: Main hands over to Worker.Run when its first argument is the
 * worker flag. Settings holds the defaults and must be parsed before levels and jobs are worked
 * out. Jobs and results stay matched by index up to Table.Render. Exit codes are 0 for success, 1
 * for failed runs or a differing table, and 2 for a bad command line.
 */
using System.Globalization;
using CarCombat.Bot;

namespace Playtest;

/// <summary>
/// Plays every shipped level with the bot at both paces, in parallel worker processes, and writes the table of what
/// came of it to docs/playtest.md; with --check it compares the table with that file instead.
/// </summary>
public static class Program
{
    const string Usage = """
        Playtest: plays the shipped levels with the headless bot and writes the table to docs/playtest.md.

        Options:
          --runs N          seeded runs of each level at a person's pace (default 40)
          --quick-runs N    seeded runs of each level at the quick pace (default 3)
          --levels 1,2,5    only these levels (default: every shipped level)
          --max-seconds S   a level still running after S game seconds counts as timed out (default 600)
          --seed S          first seed of every level's runs (default: 1000 x level id)
          --workers N       worker processes playing levels side by side (default: the processor count)
          --out PATH|-      where the table goes (default docs/playtest.md); - prints it only
          --check           writes nothing; exits 1 when the table differs from docs/playtest.md
          --trace 1         a line about every car each tenth of a game second, on the error stream
          --help            prints this and does nothing else

        The runs are seeded: the table is the same whatever the number of workers.
        """;

    public static int Main(string[] args)
    {
        // Comes before the option parsing, which would reject the flag as an option without a
        // value.
        if (args.Length > 0 && args[0] == Worker.Flag) return Worker.Run();
        if (Array.IndexOf(args, "--help") >= 0 || Array.IndexOf(args, "-h") >= 0)
        {
            Console.Write(Usage);
            return 0;
        }

        var settings = new Settings();
        try
        {
            settings.Parse(args);
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine("See Playtest --help.");
            return 2;
        }

        // The docs folder is a sibling of the directory RepoAssets returns.
        var docs = Path.Combine(Path.GetDirectoryName(GameBot.RepoAssets())!, "docs", "playtest.md");
        var levels = settings.Levels ?? ShippedLevels();
        var jobs = Jobs(levels, settings);
        LevelResult[] results;
        try
        {
            results = new Pool(settings.Workers, settings.Trace).Play(jobs);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        // The check stays quiet but for its verdict.
        if (!settings.Check)
            foreach (var result in results) Report(result);
        // The run counts and the time bound are part of the text, so --check with --runs 5 differs
        // from a file written with 40 whatever the play gave.
        var table = Table.Render(levels, jobs, results, settings);

        if (settings.Check)
        {
            // A missing file counts as empty text, so the check reports a difference instead of
            // throwing.
            string committed = File.Exists(docs) ? File.ReadAllText(docs) : "";
            // An exact comparison, line endings included: the table is built with \n, so a
            // checkout with \r\n does not match.
            if (committed == table)
            {
                Console.WriteLine("docs/playtest.md matches the play.");
                return 0;
            }
            Console.WriteLine("docs/playtest.md differs from the play; regenerate it with dotnet run --project tools/Playtest -c Release.");
            Console.Write(Diff.Summary(committed, table));
            return 1;
        }
        Console.Write(table);
        // Output has three states: the Default marker means the docs file, null (from "-") means
        // print only, and anything else is a path.
        var output = settings.Output == Settings.Default ? docs : settings.Output;
        if (output is not null)
        {
            // GetFullPath comes first because a bare "table.md" has an empty directory name, which
            // CreateDirectory refuses.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(output))!);
            File.WriteAllText(output, table);
            Console.Error.WriteLine("Wrote " + output);
        }
        return 0;
    }

    static List<uint> ShippedLevels()
    {
        // ToList copies the ids out before the using disposes the booted game.
        using (GameBot.Boot(new BotOptions())) return GameBot.ShippedLevels().ToList();
    }

    // The person's runs of every level first, then the quick ones; each run keeps its place in the table.
    static List<Job> Jobs(List<uint> levels, Settings settings)
    {
        var jobs = new List<Job>();
        // Without --seed, run 2 of level 7 gets seed 7002; with --seed 50 it gets 52, as does run
        // 2 of every other level. Both paces count from the same first seed.
        foreach (var (pace, runs) in new[] { (BotPace.Person, settings.Runs), (BotPace.Quick, settings.QuickRuns) })
            foreach (var id in levels)
                for (int run = 0; run < runs; run++)
                    jobs.Add(new Job(id, settings.FirstSeed is { } seed ? seed + run : (int)id * 1000 + run, pace.Name, settings.MaxSeconds));
        return jobs;
    }

    /// <summary>
    /// Writes to the error stream, so standard output carries just the table.
    /// </summary>
    static void Report(LevelResult result)
    {
        Console.Error.WriteLine(result);
        foreach (var line in result.Errors) Console.Error.WriteLine("  error: " + line);
        foreach (var line in result.Escapes) Console.Error.WriteLine("  escape: " + line);
        foreach (var line in result.OffGroundTurns) Console.Error.WriteLine("  turn off the ground: " + line);
    }
}

/// <summary>The command line, read into values.</summary>
sealed class Settings
{
    /// <summary>
    /// Begins with a NUL character, which a command-line argument cannot contain, so no --out value
    /// can be mistaken for it.
    /// </summary>
    public const string Default = "\0default";

    public int Runs = 40;
    public int QuickRuns = 3;
    public float MaxSeconds = 600f;
    public List<uint>? Levels;
    public int? FirstSeed;
    public int Workers = Environment.ProcessorCount;
    public string? Output = Default;
    public bool Check;
    public bool Trace;

    /// <summary>
    /// Options come as name and value pairs, except --check, which stands alone. The argument after
    /// a name is taken as its value whatever it looks like, so "--runs --check" fails as a bad
    /// number. A repeated option keeps its last value.
    /// </summary>
    public void Parse(string[] args)
    {
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            if (name == "--check")
            {
                Check = true;
                continue;
            }
            if (i + 1 >= args.Length) throw new ArgumentException("Option " + name + " needs a value.");
            string value = args[++i];
            switch (name)
            {
                case "--runs": Runs = Count(value); break;
                case "--quick-runs": QuickRuns = Count(value); break;
                case "--max-seconds": MaxSeconds = float.Parse(value, CultureInfo.InvariantCulture); break;
                // An empty piece, as in "1,,2", throws a FormatException, which Main reports with
                // exit code 2.
                case "--levels": Levels = value.Split(',').Select(s => uint.Parse(s, CultureInfo.InvariantCulture)).ToList(); break;
                case "--seed": FirstSeed = int.Parse(value, CultureInfo.InvariantCulture); break;
                // Raised to at least 1, because a Pool without workers would start no thread and
                // return unfilled results.
                case "--workers": Workers = Math.Max(1, Count(value)); break;
                case "--out": Output = value == "-" ? null : value; break;
                case "--trace": Trace = value != "0"; break;
                default: throw new ArgumentException("Unknown option " + name + ".");
            }
        }
        // Count lets no negative through, so the sum is 0 only when both are. One of them may be
        // 0: the table then shows "-" for that pace.
        if (Runs + QuickRuns == 0) throw new ArgumentException("Nothing to play: --runs and --quick-runs are both 0.");
    }

    static int Count(string value)
    {
        int n = int.Parse(value, CultureInfo.InvariantCulture);
        if (n < 0) throw new ArgumentException("A count cannot be negative: " + value + ".");
        return n;
    }
}
