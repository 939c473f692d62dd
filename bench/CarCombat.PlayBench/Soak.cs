/*
 * Plays levels 1 to n on one GameBot in one process and prints a line after each: outcome, wall
 * time so far, a census and the size of both log histories, so that growth over the run shows as
 * rising numbers. Environment variables choose the level cycle, the time limit, the pauses and a
 * final dump of the physics lists. Run returns 0 whatever the outcomes, so results are read from
 * the output.
 */
using System.Diagnostics;
using CarCombat.Bot;
using Engine;
using Engine.Rendering;

namespace PlayBench;

/// <summary>Plays many levels in a row with the headless bot and prints what is left alive after each.</summary>
static class Soak
{
    // One level of each type, then more; the fiftieth level of a run is the first again.
    static readonly uint[]? Cycle = Environment.GetEnvironmentVariable("PLAYBENCH_CYCLE") is { } c
        ? c.Split(',').Select(uint.Parse).ToArray() : null;

    public static int Run(int levels, float frameTime)
    {
        using var bot = GameBot.Boot(new BotOptions { FrameTime = frameTime, MaxGameSeconds = float.Parse(Environment.GetEnvironmentVariable("PLAYBENCH_MAXSECONDS") ?? "90", System.Globalization.CultureInfo.InvariantCulture) });
        var sw = Stopwatch.StartNew();
        for (int i = 1; i <= levels; i++)
        {
            // Runs count from 1, so i - 1 starts at Cycle[0]; with 3 entries, run 4 gives 3 % 3 =
            // 0 and begins again.
            var r = bot.Play(Cycle is null ? null : Cycle[(i - 1) % Cycle.Length], i);
            // Entries are compared as text without trimming, so the list is written 5,10 with no
            // spaces.
            if (Environment.GetEnvironmentVariable("PLAYBENCH_PAUSE") is { } pause && pause.Split(',').Contains(i.ToString(System.Globalization.CultureInfo.InvariantCulture)))
            {
                LiveCensus.Take();
                Console.WriteLine($"PAUSE {Environment.ProcessId} after {i}");
                Thread.Sleep(8000);
            }
            Console.WriteLine($"{i,3} level {r.Level,2} {r.Outcome,-8} {sw.Elapsed.TotalSeconds,6:F1}s  {LiveCensus.Take()} log {Log.GetHistory().Length / 1024} KB fw {Zentrova.Logs.Log.GetHistory().Length / 1024} KB");
        }
        if (Environment.GetEnvironmentVariable("PLAYBENCH_DEBUG") is not null)
        {
            // The type and its Current property are looked up by name, so renaming either makes
            // this block throw.
            var worldType = typeof(Engine.Collider).Assembly.GetType("Engine.PhysicsWorld")!;
            var world = worldType.GetProperty("Current")!.GetValue(null)!;
            foreach (var f in world.GetType().GetFields(System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance))
            {
                if (f.GetValue(world) is not System.Collections.IList list) continue;
                int dead = 0;
                string names = "";
                foreach (var o in list)
                {
                    if (o is not Engine.Component c) continue;
                    var t = c.Transform;
                    string path = c.SceneObject.Name;
                    // An entry counts as dead when its component is gone or when an object
                    // anywhere above it is.
                    bool orphan = !c.IsAlive();
                    while (t.Parent is { } parent)
                    {
                        path = parent.SceneObject.Name + "/" + path;
                        if (!parent.SceneObject.IsAlive()) orphan = true;
                        t = parent;
                    }
                    if (orphan) { dead++; names += path + " (" + c.GetType().Name + ") "; }
                }
                Console.WriteLine($"physics {f.Name}: {list.Count} entries, {dead} dead {names}");
            }
        }
        return 0;
    }
}

