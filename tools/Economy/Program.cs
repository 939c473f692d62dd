using System.Globalization;
using System.Text;
using CarCombat.Bot;
using Zentrova.Autogen;

namespace Economy;

/// <summary>
/// Plays a campaign from a fresh save at a person's pace and writes what the player could afford and bought after
/// each win, and what a win pays by level type, to docs/economy.md (or another path, or "-" for the terminal).
/// Usage: Economy [--wins N] [--seed S] [--out PATH|-] [--check] | --cars LEVELS SEEDS
///   --check  writes nothing and fails when docs/economy.md differs from what the campaign gives.
///   --cars   plays every car of the shop on the same levels and seeds and prints its wins (paired runs).
/// </summary>
public static class Program
{
    public const int FirstBuffTarget = 2;
    public const int FirstSkinTarget = 5;
    public const int NewThingEvery = 3;

    public static int Main(string[] args)
    {
        int wins = 30;
        int seed = 21000;
        bool check = false;
        string? output = Path.Combine(Path.GetDirectoryName(GameBot.RepoAssets())!, "docs", "economy.md");
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--wins": wins = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--out": output = args[++i] == "-" ? null : args[i]; break;
                case "--check": check = true; break;
                case "--cars":
                    var levels = args[++i].Split(',').Select(x => uint.Parse(x, CultureInfo.InvariantCulture)).ToList();
                    CarTrial.Run(new BotOptions { Pace = BotPace.Person }, levels, int.Parse(args[++i], CultureInfo.InvariantCulture));
                    return 0;
                case "--help":
                case "-h":
                    Console.WriteLine("Usage: Economy [--wins N] [--seed S] [--out PATH|-] [--check] | --cars LEVELS SEEDS");
                    Console.WriteLine("Plays a campaign from a fresh save at a person's pace and writes docs/economy.md.");
                    Console.WriteLine("  --wins N   wins to play (30)");
                    Console.WriteLine("  --seed S   seed of the first level; level k plays on S + k (21000)");
                    Console.WriteLine("  --out P    where to write the table, - for the terminal (docs/economy.md)");
                    Console.WriteLine("  --check    write nothing; fail when docs/economy.md differs from what the campaign gives");
                    Console.WriteLine("  --cars L N play every car of the shop on levels L (2,5,8) with N seeds each and print its wins");
                    return 0;
                default:
                    Console.Error.WriteLine("Unknown option " + args[i] + " (see --help)");
                    return 2;
            }
        }

        Campaign campaign;
        using (var bot = GameBot.Boot(new BotOptions { Pace = BotPace.Person }))
        {
            campaign = new Campaign(bot, seed);
            campaign.Run(wins, maxPlays: wins * 4);
        }
        var table = Report.Render(campaign, wins, seed);
        if (check)
        {
            string path = output ?? throw new InvalidOperationException("--check needs a file to compare with.");
            string shipped = File.Exists(path) ? File.ReadAllText(path) : "";
            if (shipped == table) return 0;
            Console.Error.WriteLine(path + " is stale: run `dotnet run --project tools/Economy -c Release` and commit it.");
            return 1;
        }
        Console.Write(table);
        if (output is not null)
        {
            File.WriteAllText(output, table);
            Console.Error.WriteLine("Wrote " + output);
        }
        return 0;
    }
}

static class Report
{
    public static string Render(Campaign c, int wins, int seed)
    {
        var t = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        t.Append("# Economy\n\n");
        t.Append(inv, $"Written by `dotnet run --project tools/Economy -c Release` (one campaign of {wins} wins from a fresh save, the bot at a person's pace, level k of the campaign on seed {seed} + k). Do not edit by hand.\n\n");
        t.Append("The player banks each win's coins with Continue (no advert multiplier) and takes the item of every full reward bar. After each win it puts half of the win's coins aside for the next dearer car (not the one the reward bar fills toward), buys that car as soon as all its coins pay for it, and spends the rest on the cheapest buff levels. \"In hand\" is the first win after which the coins held paid for it; \"earned\" the first win after which all coins banked so far reached its price (a player who saved for nothing else).\n\n");

        int played = c.Wins.Count == 0 ? 0 : c.Wins[^1].Plays;
        t.Append(inv, $"{c.Wins.Count} wins in {played} levels played ({c.Losses} lost).\n\n");

        int firstBuff = Earliest(c.AffordableAt, c.BuffLevels);
        int firstSkin = Earliest(c.AffordableAt, c.Skins);
        int longest = LongestWithoutNews(c, Math.Min(30, wins));
        t.Append("| target | result |\n|---|---|\n");
        t.Append(inv, $"| first buff affordable within {Program.FirstBuffTarget} wins | after win {Show(firstBuff)} |\n");
        t.Append(inv, $"| first car affordable within {Program.FirstSkinTarget} wins | after win {Show(firstSkin)} |\n");
        t.Append(inv, $"| something new bought or given at least every {Program.NewThingEvery} wins through win {Math.Min(30, wins)} | at most {longest} wins apart |\n");
        var ahead = c.GivenAheadOfEarnings.Where(g => g.Win <= 20).ToList();
        t.Append(inv, $"| at most one car given by the reward bar before the coins earned reach its price, through win 20 | {ahead.Count}{(ahead.Count > 0 ? " (" + string.Join(", ", ahead.Select(g => g.Car + " after win " + g.Win)) + ")" : "")} |\n\n");

        t.Append("## What a win pays\n\n| level type | wins | median coins | least | most |\n|---|---|---|---|---|\n");
        foreach (var group in c.Wins.GroupBy(w => w.Type).OrderBy(g => (int)g.Key))
        {
            var paid = group.Select(w => w.Paid).OrderBy(p => p).ToList();
            t.Append(inv, $"| {group.Key} | {paid.Count} | {Median(paid)} | {paid[0]} | {paid[^1]} |\n");
        }

        t.Append("\n## Cars\n\n");
        t.Append(inv, $"The starter car ({c.StarterSkin}) is owned from the start.\n\n");
        t.Append("| car | price | in hand after win | earned after win | bought after win | given after win |\n|---|---|---|---|---|---|\n");
        foreach (var skin in c.Skins)
            t.Append(inv, $"| {skin.Name} | {skin.Price} | {At(c.AffordableAt, skin.Name)} | {At(c.EarnedEnoughAt, skin.Name)} | {When(c, w => w.Bought, skin.Name)} | {When(c, w => w.Received, skin.Name)} |\n");

        t.Append("\n## Buff levels\n\n| buff level | price | in hand after win | bought after win |\n|---|---|---|---|\n");
        foreach (var level in c.BuffLevels)
        {
            string bought = When(c, w => w.Bought, level.Name);
            string hand = At(c.AffordableAt, level.Name);
            if (bought == "-" && hand == "-") continue;
            t.Append(inv, $"| {level.Name} | {level.Price} | {hand} | {bought} |\n");
        }

        t.Append("\n## The campaign, win by win\n\n| win | levels played | level | type | paid | coins after shopping | bought | given | reward bar |\n|---|---|---|---|---|---|---|---|---|\n");
        foreach (var w in c.Wins)
            t.Append(inv, $"| {w.Win} | {w.Plays} | {w.Level} | {w.Type} | {w.Paid} | {w.CoinsAfter} | {List(w.Bought)} | {List(w.Received)} | {w.Bar} |\n");
        return t.ToString();
    }

    static int Earliest(Dictionary<string, int> at, List<Offer> offers)
    {
        int best = int.MaxValue;
        foreach (var o in offers)
            if (at.TryGetValue(o.Name, out int w)) best = Math.Min(best, w);
        return best;
    }

    // The most wins from one win after which something was bought or given to the next, counted from the start
    // and through the given win.
    static int LongestWithoutNews(Campaign c, int through)
    {
        int longest = 0, last = 0;
        foreach (var w in c.Wins)
        {
            if (w.Win > through) break;
            if (w.Bought.Count == 0 && w.Received.Count == 0) continue;
            longest = Math.Max(longest, w.Win - last);
            last = w.Win;
        }
        return Math.Max(longest, Math.Min(through, c.Wins.Count) - last + (c.Wins.Count > through ? 1 : 0));
    }

    static string Show(int win) => win == int.MaxValue ? "never" : win.ToString(CultureInfo.InvariantCulture);
    static string At(Dictionary<string, int> at, string name) => at.TryGetValue(name, out int w) ? w.ToString(CultureInfo.InvariantCulture) : "-";

    static string When(Campaign c, Func<WinRecord, IReadOnlyList<string>> pick, string name)
    {
        foreach (var w in c.Wins)
            if (pick(w).Contains(name)) return w.Win.ToString(CultureInfo.InvariantCulture);
        return "-";
    }

    static string List(IReadOnlyList<string> items) => items.Count == 0 ? "" : string.Join(", ", items);

    static int Median(List<int> sorted) => sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
}
