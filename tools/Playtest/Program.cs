using CarCombat.Bot;

// Placeholder: plays one level and prints its result.
using var bot = GameBot.Boot();
uint? level = args.Length > 0 ? uint.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : null;
var result = bot.Play(level, 1);
Console.WriteLine(result);
foreach (var e in result.Errors) Console.WriteLine("  error: " + e);
foreach (var e in result.Escapes) Console.WriteLine("  escape: " + e);
