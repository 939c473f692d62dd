using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using CarCombat.Bot;

namespace Playtest;

/// <summary>One run to play: the level, its seed, the pace and the time bound.</summary>
sealed record Job(uint Level, int Seed, string Pace, float MaxSeconds)
{
    public string ToLine() => string.Create(CultureInfo.InvariantCulture, $"{Level} {Seed} {Pace} {MaxSeconds}");

    public static Job Parse(string line)
    {
        var parts = line.Split(' ');
        return new Job(uint.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture), parts[2],
            float.Parse(parts[3], CultureInfo.InvariantCulture));
    }
}

/// <summary>
/// A worker process: the game keeps state in statics, so each worker plays its runs one after another, each in a
/// freshly booted game. It reads one job a line and answers each with one result line.
/// </summary>
static class Worker
{
    public const string Flag = "--worker";
    public const string ResultMark = "@@result ";
    public const string FailureMark = "@@failed ";

    public static int Run()
    {
        // Whatever the game prints goes to the error stream; the standard output carries the answers only.
        var answers = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
        Console.SetOut(Console.Error);
        bool trace = Environment.GetEnvironmentVariable(Pool.TraceVariable) == "1";
        string? line;
        while ((line = Console.In.ReadLine()) is not null)
        {
            if (line.Length == 0) continue;
            try
            {
                var job = Job.Parse(line);
                var pace = job.Pace == BotPace.Person.Name ? BotPace.Person : BotPace.Quick;
                var options = new BotOptions { MaxGameSeconds = job.MaxSeconds, Pace = pace, Trace = trace ? Console.Error.WriteLine : null };
                var result = GameBot.PlayFresh(job.Level, job.Seed, options);
                answers.WriteLine(ResultMark + JsonSerializer.Serialize(result, Json));
            }
            catch (Exception e)
            {
                answers.WriteLine(FailureMark + line + ": " + e.ToString().ReplaceLineEndings(" | "));
            }
        }
        return 0;
    }

    // Sizes never measured are infinite.
    static readonly JsonSerializerOptions Json = new() { NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals };

    public static LevelResult Decode(string json) =>
        JsonSerializer.Deserialize<LevelResult>(json, Json) ?? throw new InvalidDataException("A worker answered with an empty result.");
}
