using System.Globalization;
using System.Text;
using CarCombat.Bot;

namespace Playtest;

/// <summary>The markdown table of a playtest: the two paces side by side, then the checks over every run.</summary>
static class Table
{
    static readonly string[] Causes = { "ram", "mine", "fall", "turret", "other" };

    public static string Render(List<uint> levels, List<Job> jobs, LevelResult[] results, Settings settings)
    {
        var person = new Dictionary<uint, List<LevelResult>>();
        var quick = new Dictionary<uint, List<LevelResult>>();
        foreach (var id in levels)
        {
            person[id] = new List<LevelResult>();
            quick[id] = new List<LevelResult>();
        }
        for (int i = 0; i < jobs.Count; i++)
            (jobs[i].Pace == BotPace.Person.Name ? person : quick)[jobs[i].Level].Add(results[i]);

        var text = new StringBuilder();
        text.Append("# Playtest\n\n");
        text.Append(CultureInfo.InvariantCulture, $"Written by `dotnet run --project tools/Playtest -c Release` (the headless bot at 540x960: {settings.Runs} seeded runs of each shipped level at a person's pace and {settings.QuickRuns} at the quick pace; a level still running after {settings.MaxSeconds:0} s of game time counts as timed out). Do not edit by hand; CI runs the tool with `--check`.\n\n");
        text.Append(CultureInfo.InvariantCulture, $"A person's pace: {Describe(BotPace.Person)}. The quick pace: {Describe(BotPace.Quick)}.\n\n");
        text.Append("Lengths are game seconds from the launch. Median win and launches per win are medians over the won runs. Hits to the first kill: the damaging hits the first opponent destroyed in a run took, median over the runs. Damage taken: the health the player's car lost, median over the runs.\n\n");

        text.Append("| level | type | mode | person wins | median win s | launches per win | hits to the first kill | damage taken | quick wins | quick median win s | quick launches per win |\n");
        text.Append("|---|---|---|---|---|---|---|---|---|---|---|\n");
        foreach (var id in levels)
        {
            var p = person[id];
            var q = quick[id];
            var any = p.Count > 0 ? p[0] : q[0];
            text.Append(CultureInfo.InvariantCulture, $"| {id} | {any.Type} | {any.Mode} | {Wins(p)} | {MedianWin(p, r => r.GameSeconds, "0")} | {MedianWin(p, r => r.Launches, "0.#")} | ");
            text.Append(CultureInfo.InvariantCulture, $"{Median(p.Where(r => r.HitsPerKill.Count > 0).Select(r => (float)r.HitsPerKill[0]), "0.#")} | {Median(p.Select(r => r.PlayerDamageTaken), "0")} | ");
            text.Append(CultureInfo.InvariantCulture, $"{Wins(q)} | {MedianWin(q, r => r.GameSeconds, "0")} | {MedianWin(q, r => r.Launches, "0.#")} |\n");
        }

        text.Append("\nChecks over every run of both paces. Turns are the median per run; falls, stuck turns (a car at rest off the ground handed its turn after the bounded wait), overdue turns (a car kept moving, handed its turn after the longest wait), escapes (a car's centre outside the arena), views missing a car (checks twice a game second of whether every car in play stands inside the view), the smallest player's car (the fewest pixels along the longer side of the box the player's car covered on screen while on the ground, over every frame once the view has settled; 0 when it left the view), deaths and errors are totals. Deaths count every car destroyed, the player's and the opponents'.\n\n");
        text.Append("| level | losses | timeouts | worst s | turns | falls | stuck turns | overdue turns | escapes | views missing a car | smallest player's car px |");
        foreach (var cause in Causes) text.Append(' ').Append(cause).Append(" |");
        text.Append(" errors |\n|");
        for (int i = 0; i < 11 + Causes.Length + 1; i++) text.Append("---|");
        text.Append('\n');
        foreach (var id in levels)
        {
            var r = person[id].Concat(quick[id]).ToList();
            text.Append(CultureInfo.InvariantCulture,
                $"| {id} | {r.Count(x => x.Outcome == LevelOutcome.Lost)} | {r.Count(x => x.Outcome == LevelOutcome.TimedOut)} | {r.Max(x => x.GameSeconds):0} | {Median(r.Select(x => (float)x.Turns), "0")} | {r.Sum(x => x.Falls)} | {r.Sum(x => x.StuckTurns)} | {r.Sum(x => x.OverdueTurns)} | {r.Sum(x => x.Escapes.Count)} | {r.Sum(x => x.CarsOffScreen)} of {r.Sum(x => x.ViewChecks)} | {r.Min(x => x.SmallestPlayerCar):0} |");
            foreach (var cause in Causes)
                text.Append(CultureInfo.InvariantCulture, $" {r.Sum(x => x.DeathsByCause.TryGetValue(cause, out int n) ? n : 0)} |");
            text.Append(CultureInfo.InvariantCulture, $" {r.Sum(x => x.Errors.Count)} |\n");
        }

        var persons = person.Values.SelectMany(x => x).ToList();
        var quicks = quick.Values.SelectMany(x => x).ToList();
        var all = persons.Concat(quicks).ToList();
        text.Append(CultureInfo.InvariantCulture,
            $"\nAt a person's pace {persons.Count(x => x.Won)} of {persons.Count} runs won; at the quick pace {quicks.Count(x => x.Won)} of {quicks.Count}. Over all runs: {all.Count(x => x.Outcome == LevelOutcome.TimedOut)} timed out, {all.Sum(x => x.Falls)} falls, {all.Sum(x => x.StuckTurns)} stuck turns, {all.Sum(x => x.Escapes.Count)} escapes, {all.Sum(x => x.Errors.Count)} error lines.\n");
        var distinct = all.SelectMany(x => x.Errors).Distinct().Take(10).ToList();
        if (distinct.Count > 0)
        {
            text.Append("\nError lines seen:\n\n");
            foreach (var line in distinct) text.Append("- `").Append(line.Replace('`', '\'')).Append("`\n");
        }
        return text.ToString();
    }

    static string Describe(BotPace pace) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{pace.ThinkMin:0.0#} to {pace.ThinkMax:0.0#} s of thought from the car's turn to the press, {(pace.AimSpreadDegrees > 0f ? $"aim spread {pace.AimSpreadDegrees:0.#} degrees either way" : "straight aim")}, a drag of {pace.DragSeconds:0.0#} s, {(pace.Target == TargetChoice.NearestInView ? "the nearest target on the screen" : "mostly the nearest target")}");

    static string Wins(List<LevelResult> runs) => runs.Count == 0 ? "-" : $"{runs.Count(r => r.Won)}/{runs.Count}";

    static string MedianWin(List<LevelResult> runs, Func<LevelResult, float> value, string format) =>
        Median(runs.Where(r => r.Won).Select(value), format);

    static string Median(IEnumerable<float> values, string format)
    {
        var sorted = values.OrderBy(x => x).ToList();
        if (sorted.Count == 0) return "-";
        float median = sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2f;
        return median.ToString(format, CultureInfo.InvariantCulture);
    }
}

/// <summary>A short account of how two texts differ, line by line.</summary>
static class Diff
{
    public static string Summary(string expected, string actual, int shown = 6)
    {
        var a = expected.Split('\n');
        var b = actual.Split('\n');
        var text = new StringBuilder();
        int differing = 0;
        for (int i = 0; i < Math.Max(a.Length, b.Length); i++)
        {
            string left = i < a.Length ? a[i] : "";
            string right = i < b.Length ? b[i] : "";
            if (left == right) continue;
            if (++differing > shown) continue;
            text.Append(CultureInfo.InvariantCulture, $"line {i + 1}:\n  committed: {left}\n  played:    {right}\n");
        }
        text.Insert(0, string.Create(CultureInfo.InvariantCulture, $"{differing} of {Math.Max(a.Length, b.Length)} lines differ.\n"));
        if (differing > shown) text.Append(CultureInfo.InvariantCulture, $"... and {differing - shown} more.\n");
        return text.ToString();
    }
}
