/*
 * Loads advert counters and milestone flags from the preferences into static properties on start,
 * after writing zeros if the store has none yet. Position ties the data together: an index into
 * Milestones is also the flag's key suffix and its slot in Achived. MilestoneEvent turns such an
 * index back into the event name.
 */
using Engine;
using Engine.Platform;

namespace Pelloq.Internal.Scripts;

/// <summary>
/// Advert impression, revenue and eCPM counters with their milestone flags. Only a mediation service's revenue
/// reports feed them, and none is connected, so they keep their first-start values.
/// </summary>
public sealed class ImpressionAchivements : Component
{
    public const string RewardedImpressionsKey = "userRewardedImpressions";
    public const string InterImpressionsKey = "userInterImpressions";
    public const string FlagPrefix = "impressionAchivement_";

    // Thresholds and their milestone events: impressions, revenue in USD, eCPM in USD.
    static readonly string[] Milestones = ["ad_impressions_10", "ad_impressions_50", "ad_revenue_1_usd", "ecpm_10_usd"];

    /// <summary>
    /// OnStart reads these by position, so reordering them would load values into the wrong
    /// properties.
    /// </summary>
    static readonly string[] FloatKeys = ["userRewardedAdRevenue", "userRewardedECPM", "userInterAdRevenue", "userInterECPM"];

    public static int RewardedImpressions { get; private set; }
    public static int InterImpressions { get; private set; }
    public static float RewardedAdRevenue { get; private set; }
    public static float RewardedEcpm { get; private set; }
    public static float InterAdRevenue { get; private set; }
    public static float InterEcpm { get; private set; }
    /// <summary>
    /// Milestones must stay declared above this line: static initialisers run in textual order, and
    /// its Length would otherwise be read from null.
    /// </summary>
    public static bool[] Achived { get; } = new bool[Milestones.Length];

    protected override void OnStart()
    {
        // This one key vouches for the whole set. When it exists nothing is written, so a key
        // added later gets no starting value on such an installation.
        if (!Preferences.HasKey(RewardedImpressionsKey))
        {
            Preferences.SetInt(RewardedImpressionsKey, 0);
            Preferences.SetInt(InterImpressionsKey, 0);
            foreach (var key in FloatKeys) Preferences.SetFloat(key, 0f);
            for (int i = 0; i < Milestones.Length; i++) Preferences.SetInt(FlagPrefix + i, 0);
            Preferences.Save();
        }
        RewardedImpressions = Preferences.GetInt(RewardedImpressionsKey);
        InterImpressions = Preferences.GetInt(InterImpressionsKey);
        RewardedAdRevenue = Preferences.GetFloat(FloatKeys[0]);
        RewardedEcpm = Preferences.GetFloat(FloatKeys[1]);
        InterAdRevenue = Preferences.GetFloat(FloatKeys[2]);
        InterEcpm = Preferences.GetFloat(FloatKeys[3]);
        // Only a stored 1 counts as reached. The keys run from "impressionAchivement_0" to
        // "impressionAchivement_3".
        for (int i = 0; i < Milestones.Length; i++) Achived[i] = Preferences.GetInt(FlagPrefix + i) == 1;
    }

    /// <summary>
    /// Valid indexes are 0 to 3, and 2 gives "ad_revenue_1_usd"; others throw.
    /// </summary>
    public static string MilestoneEvent(int index) => Milestones[index];
}
