using System.Globalization;
using System.Text;
using CarCombat.Bot;

namespace Playtest;

/// <summary>
/// Plays every shipped level N times with the bot and prints a table of what came of it; the table also goes to
/// docs/playtest.md unless another path (or "-") is given.
/// Usage: Playtest [--runs N] [--levels 1,2,5] [--max-seconds S] [--seed S] [--trace 1] [--out PATH|-]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int runs = 3;
        float maxSeconds = 600f;
        List<uint>? only = null;
        bool trace = false;
        int? fixedSeed = null;
        string? output = Path.Combine(Path.GetDirectoryName(GameBot.RepoAssets())!, "docs", "playtest.md");
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--runs": runs = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--max-seconds": maxSeconds = float.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--levels": only = args[i + 1].Split(',').Select(s => uint.Parse(s, CultureInfo.InvariantCulture)).ToList(); break;
                case "--seed": fixedSeed = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--trace": trace = args[i + 1] != "0"; break;
                case "--out": output = args[i + 1] == "-" ? null : args[i + 1]; break;
                default:
                    Console.Error.WriteLine("Unknown option " + args[i]);
                    return 2;
            }
        }

        var options = new BotOptions { MaxGameSeconds = maxSeconds, Trace = trace ? Console.Error.WriteLine : null };
        List<uint> levels;
        if (only is not null) levels = only;
        else
            using (GameBot.Boot(options)) levels = GameBot.ShippedLevels().ToList();
        var rows = new List<Row>();
        foreach (var id in levels)
        {
            var results = new List<LevelResult>();
            for (int run = 0; run < runs; run++)
            {
                var result = GameBot.PlayFresh(id, fixedSeed is { } seed ? seed + run : Seed(id, run), options);
                results.Add(result);
                Console.Error.WriteLine(result);
                foreach (var line in result.Errors) Console.Error.WriteLine("  error: " + line);
                foreach (var line in result.Escapes) Console.Error.WriteLine("  escape: " + line);
                foreach (var line in result.OffGroundTurns) Console.Error.WriteLine("  turn off the ground: " + line);
            }
            rows.Add(new Row(results));
        }

        var table = Table.Render(rows, runs, maxSeconds);
        Console.Write(table);
        if (output is not null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(output))!);
            File.WriteAllText(output, table);
            Console.Error.WriteLine("Wrote " + output);
        }
        return 0;
    }

    static int Seed(uint level, int run) => (int)level * 1000 + run;
}

sealed class Row
{
    public Row(List<LevelResult> results) => Results = results;
    public List<LevelResult> Results { get; }
}

static class Table
{
    static readonly string[] Causes = { "ram", "mine", "fall", "turret", "other" };

    public static string Render(List<Row> rows, int runs, float maxSeconds)
    {
        var text = new StringBuilder();
        text.Append("# Playtest\n\n");
        text.Append(CultureInfo.InvariantCulture, $"Written by `dotnet run --project tools/Playtest -c Release` (the headless bot, {runs} seeded runs of each shipped level, a level still running after {maxSeconds:0} s of game time counts as timed out). Do not edit by hand.\n\n");
        text.Append("Lengths are game seconds. Turns are the median per run; falls, stuck turns (a car at rest off the ground handed its turn after the bounded wait), overdue turns (a car kept moving, handed its turn after the longest wait), escapes (a car's centre outside the arena), views missing a car (checks twice a game second, at 540x960, of whether every car in play stands inside the view), the smallest player's car (the fewest pixels, at 540x960, along the longer side of the box the player's car covered on screen, over every frame of every run once the view has settled), deaths and errors are totals over the runs. Deaths count every car destroyed, the player's and the opponents'.\n\n");
        text.Append("| level | type | mode | wins | losses | timeouts | median s | worst s | turns | falls | stuck turns | overdue turns | escapes | views missing a car | smallest player's car px |");
        foreach (var cause in Causes) text.Append(' ').Append(cause).Append(" |");
        text.Append(" errors |\n|");
        for (int i = 0; i < 15 + Causes.Length + 1; i++) text.Append("---|");
        text.Append('\n');
        foreach (var row in rows)
        {
            var r = row.Results;
            var first = r[0];
            var lengths = r.Select(x => x.GameSeconds).OrderBy(x => x).ToList();
            var turns = r.Select(x => (float)x.Turns).OrderBy(x => x).ToList();
            text.Append(CultureInfo.InvariantCulture,
                $"| {first.Level} | {first.Type} | {first.Mode} | {r.Count(x => x.Outcome == LevelOutcome.Won)} | {r.Count(x => x.Outcome == LevelOutcome.Lost)} | {r.Count(x => x.Outcome == LevelOutcome.TimedOut)} | {Median(lengths):0} | {lengths[^1]:0} | {Median(turns):0} | {r.Sum(x => x.Falls)} | {r.Sum(x => x.StuckTurns)} | {r.Sum(x => x.OverdueTurns)} | {r.Sum(x => x.Escapes.Count)} | {r.Sum(x => x.CarsOffScreen)} of {r.Sum(x => x.ViewChecks)} | {r.Min(x => x.SmallestPlayerCar):0} |");
            foreach (var cause in Causes)
                text.Append(CultureInfo.InvariantCulture, $" {r.Sum(x => x.DeathsByCause.TryGetValue(cause, out int n) ? n : 0)} |");
            text.Append(CultureInfo.InvariantCulture, $" {r.Sum(x => x.Errors.Count)} |\n");
        }
        var all = rows.SelectMany(x => x.Results).ToList();
        text.Append(CultureInfo.InvariantCulture,
            $"\nAll levels: {all.Count(x => x.Won)} won, {all.Count(x => x.Outcome == LevelOutcome.Lost)} lost, {all.Count(x => x.Outcome == LevelOutcome.TimedOut)} timed out of {all.Count} runs; {all.Sum(x => x.Falls)} falls, {all.Sum(x => x.StuckTurns)} stuck turns, {all.Sum(x => x.Escapes.Count)} escapes, {all.Sum(x => x.Errors.Count)} error lines.\n");
        var distinct = all.SelectMany(x => x.Errors).Distinct().Take(10).ToList();
        if (distinct.Count > 0)
        {
            text.Append("\nError lines seen:\n\n");
            foreach (var line in distinct) text.Append("- `").Append(line.Replace('`', '\'')).Append("`\n");
        }
        return text.ToString();
    }

    static float Median(List<float> sorted) =>
        sorted.Count == 0 ? 0f : sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2f;
}
