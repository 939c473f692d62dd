/*
 * Checks how ProductStatistics turns progression, resource, advert and location events into calls
 * on GameAnalytics and Firebase. ServicesWorld resets the static facade around each test, and
 * Calls returns what the clients recorded, oldest first. Init matters: without it the
 * GameAnalytics side stays silent while Firebase still receives progression.
 */
using System.Globalization;

namespace CarCombat.Tests.Services;

public class ProductStatisticsTests : ServicesWorld
{
    /// <summary>
    /// Level numbers are padded to three digits and longer ones stay whole: 12 becomes 012, while
    /// 1000 stays 1000. Each event makes one GameAnalytics call and then two Firebase calls, a
    /// custom name holding the level and a standard name with the level as a parameter.
    /// </summary>
    [Theory]
    [InlineData(EnumProductProgressStatus.START, 1, "Start", "start_level_001", "level_start")]
    [InlineData(EnumProductProgressStatus.COMPLETE, 1, "Complete", "complete_level_001", "level_up")]
    [InlineData(EnumProductProgressStatus.FAIL, 12, "Fail", "fail_level_012", "level_fail")]
    [InlineData(EnumProductProgressStatus.START, 1000, "Start", "start_level_1000", "level_start")]
    public void Progression_goes_to_game_analytics_then_firebase(EnumProductProgressStatus status, int id, string gaStatus, string custom, string standard)
    {
        ProductStatistics.Init();
        ProductStatistics.ProgressionEvent(status, id);

        string level = id >= 1000 ? "Level_" + id : "Level_" + id.ToString("D3", CultureInfo.InvariantCulture);
        var calls = Calls();
        // Init records calls of its own, so only the last three are compared.
        Assert.Equal(
            ["GameAnalytics progression " + gaStatus + " " + level, "FirebaseAnalytics logEvent " + custom,
             "FirebaseAnalytics logEvent " + standard + " {\"level\":" + id + "}"],
            calls.GetRange(calls.Count - 3, 3));
    }

    [Fact]
    public void Before_init_only_firebase_hears_progression_and_nobody_resources()
    {
        ProductStatistics.ProgressionEvent(EnumProductProgressStatus.UNDEFINED, 3);
        ProductStatistics.ResourcesEvent(EnumProductResourcesFlow.SINK, "gold", 50, "buff", "BUFF_SPEED");
        // UNDEFINED yields the custom Firebase event alone, with no standard one after it.
        Assert.Equal(["FirebaseAnalytics logEvent undefined_level_003"], Calls());
    }

    [Fact]
    public void Resources_and_ads_map_onto_the_client()
    {
        ProductStatistics.Init();
        ProductStatistics.ResourcesEvent(EnumProductResourcesFlow.SOURCES, "gold", 120, "offline", "166039439");
        ProductStatistics.AdEvent(EnumProductAdAction.FAILED_SHOW, EnumProductAdType.REWARDED_VIDEO, "max", "buff");
        // No world is passed here, and the recorded location falls in world_01.
        ProductStatistics.LocationEvent(EnumProductProgressStatus.COMPLETE, 7);

        var calls = Calls();
        Assert.Equal(
            ["GameAnalytics resource Source gold 120 offline 166039439", "GameAnalytics ad FailedShow RewardedVideo max buff",
             "GameAnalytics progression Complete world_01 - location_007"],
            calls.GetRange(calls.Count - 3, 3));
        Assert.Equal("world_01 - location_007", ProductStatistics.CombineLocationName(7, 1));
    }

    /// <summary>
    /// Each row hides one out-of-range number among zeros. The three calls share one lambda, so the
    /// first refusal ends it.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 0, 0)]
    [InlineData(-1, 0, 0, 0)]
    [InlineData(0, 3, 0, 0)]
    [InlineData(0, -1, 0, 0)]
    [InlineData(0, 0, 7, 0)]
    [InlineData(0, 0, 0, -2)]
    public void Values_outside_the_enums_are_refused(int status, int flow, int action, int type)
    {
        ProductStatistics.Init();
        var error = Assert.Throws<ArgumentException>(() =>
        {
            ProductStatistics.ProgressionEvent((EnumProductProgressStatus)status, 1);
            ProductStatistics.ResourcesEvent((EnumProductResourcesFlow)flow, "gold", 1, "buff", "x");
            ProductStatistics.AdEvent((EnumProductAdAction)action, (EnumProductAdType)type, "max", "p");
        });
        // The default message depends on the runtime's language, so it is taken from a fresh
        // exception instead of a literal.
        Assert.Equal(new ArgumentException().Message, error.Message);
    }
}
