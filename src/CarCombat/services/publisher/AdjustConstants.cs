/*
 * Holds the Adjust app token, environment and event tokens, plus tables that map a readable event
 * name to its token. AdjustAnalyticsProvider starts the client with the first two, and
 * OpenEventScript sends the app-open and retention tokens.
 */
namespace Pelloq.Internal.Scripts;

public static class AdjustConstants
{
    public const string AppToken = "pw3kz8nqv5xt";
    public const string Environment = "production";
    public const string AppOpenToken = "w3rnqa";
    public const string RetentionDay1Token = "m7dy2v";

    public static readonly Dictionary<string, string> TokensForPlaytime = new()
    {
        ["playtime_5"] = "p5m1ka",
        ["playtime_10"] = "p10m2b",
        ["playtime_20"] = "p20m3c",
        ["playtime_40"] = "p40m4d",
        ["playtime_80"] = "p80m5e",
        ["playtime_150"] = "p150mf",
        ["playtime_250"] = "p250mg",
        ["playtime_400"] = "p400mh",
    };

    /// <summary>
    /// The keys repeat the names in ImpressionAchivements.Milestones, so rename them in both
    /// places.
    /// </summary>
    public static readonly Dictionary<string, string> TokensForOther = new()
    {
        ["ad_impressions_10"] = "ai10qa",
        ["ad_impressions_50"] = "ai50qb",
        ["ad_revenue_1_usd"] = "ar1uqc",
        ["ecpm_10_usd"] = "ec10qd",
    };

    public static readonly Dictionary<string, string> TokensForCrossPromo = new()
    {
        ["cross_1"] = "cr1x7k",
    };
}
