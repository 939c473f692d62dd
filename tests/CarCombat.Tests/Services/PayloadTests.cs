/*
 * Checks that a level-finish payload serialises its fields in a fixed order as indented JSON.
 */
using Core.AppMetrica;

namespace CarCombat.Tests.Services;

public class PayloadTests
{
    [Fact]
    public void Level_payloads_write_their_fields_in_order_as_indented_json()
    {
        var finish = new AppMetricaEvents.LevelFinishData(3, "Level3", 3, "normal", 0, false, "COMMON", "SCORE", "win", 42, 100, 0);
        var json = finish.ToJson();
        string[] keys = ["level_number", "level_name", "level_count", "level_diff", "level_loop", "level_random", "level_type", "game_mode",
                         "result", "time", "progress", "continue"];
        // IndexOf gives -1 for a missing key, which is never greater than the last position, so an
        // absent key fails just like a misplaced one.
        int at = -1;
        foreach (var key in keys)
        {
            int next = json.IndexOf("\"" + key + "\"", StringComparison.Ordinal);
            Assert.True(next > at, key);
            at = next;
        }
        Assert.Contains("\n  \"level_name\": \"Level3\"", json.Replace("\r\n", "\n"));
    }
}
