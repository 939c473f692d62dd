/*
 * Adds up frame time until a minute has passed, moves it into the total play time, and on whole
 * minutes sends the count and any newly passed milestones to the analytics clients. OnWake first
 * restores from Preferences which milestones were already sent; OnUpdate then drives ReportMinute.
 * The running part of a minute is a static field that is not saved.
 */
using System.Globalization;
using Engine;
using Engine.Platform;
using Outside;

namespace Pelloq.Internal.Scripts;

public sealed class PlaytimeAchivement
{
    public float Value;
    public bool Achived;
    /// <summary>
    /// Forms the preference key and does not follow the order of the list: the 40-minute milestone
    /// is number 0. Changing a number would tie a milestone to a different saved flag.
    /// </summary>
    public int NumberOfAchivement;

    public PlaytimeAchivement(float value, int number)
    {
        Value = value;
        NumberOfAchivement = number;
    }
}

/// <summary>
/// Counts play time in whole minutes of game time and reports each minute and the play-time milestones to
/// Firebase Analytics, Adjust and AppMetrica. A milestone is sent once per install.
/// </summary>
public sealed class PlaytimeAchivements : Component
{
    public const string FlagPrefix = "playTimeAchivements_";

    public static PlaytimeAchivements? instance;
    public static readonly Saveable<double> startTime = new("startTime", 0d);
    public static readonly Saveable<int> playTime = new("playTime", 0);
    public static float oneMin;

    public readonly List<PlaytimeAchivement> Achivements = new()
    {
        new(5, 5), new(10, 6), new(20, 7), new(40, 0), new(80, 1), new(150, 2), new(250, 3), new(400, 4),
    };

    protected override void OnWake()
    {
        instance = this;
        // Written only when no value exists, so later starts keep the first one.
        if (!startTime.Exists) startTime.Value = (DateTime.Now - DateTime.MinValue).TotalSeconds;
        // Flag 0 stands for the whole set: if it is missing, all flags are written as 0; otherwise
        // each milestone reads its own.
        if (!Preferences.HasKey(FlagPrefix + "0"))
            foreach (var a in Achivements) Preferences.SetInt(FlagPrefix + a.NumberOfAchivement, 0);
        else
            foreach (var a in Achivements) a.Achived = Preferences.GetInt(FlagPrefix + a.NumberOfAchivement) == 1;
        Preferences.Save();
        if (Transform.Parent is null) EngineLoop.Current.Scenes.Keep(SceneObject);
    }

    protected override void OnUpdate()
    {
        oneMin += Time.DeltaTime;
        if (oneMin < 60f) return;
        int seconds = playTime.Value + (int)oneMin;
        playTime.Value = seconds;
        oneMin = 0f;
        if (seconds % 60 != 0) return;
        ReportMinute(seconds / 60, seconds);
    }

    void ReportMinute(int minutes, int seconds)
    {
        PlatformLog.Info("[Pelloq SDK] <color=blue>PlayTime: " + minutes.ToString(CultureInfo.InvariantCulture) + " min.</color>");
        // Only minutes 25, 50, 75 and 100 pass this test (1500 to 6000 seconds in steps of 1500).
        if (seconds % 1500 == 0 && seconds <= 6000)
            FirebaseAnalytics.LogEvent("PlayTime:" + minutes.ToString(CultureInfo.InvariantCulture) + "minutes");

        AppMetrica.ReportUserProfileNumber("PlayTime", minutes);
        if (ImpressionAchivements.RewardedImpressions > 0)
            AppMetrica.ReportUserProfileNumber("Rewarded Density", minutes / ImpressionAchivements.RewardedImpressions);
        if (ImpressionAchivements.InterImpressions > 0)
            AppMetrica.ReportUserProfileNumber("Inter Density", minutes / ImpressionAchivements.InterImpressions);
        AppMetrica.SendEventsBuffer();

        foreach (var a in Achivements)
        {
            // The comparison is strict: the 5-minute milestone is not sent at minute 5 but can be
            // at minute 6.
            if (a.Achived || !(a.Value < minutes)) continue;
            string value = a.Value.ToString(CultureInfo.InvariantCulture);
            FirebaseAnalytics.LogEvent("PlayTime_" + value);
            // A milestone reached is ordinary play: information, not a warning.
            PlatformLog.Info("Achivement unlocked and send: PlayTime_" + value);
            // A milestone without a token skips Adjust but is still marked as sent.
            if (AdjustConstants.TokensForPlaytime.TryGetValue("playtime_" + value, out var token)) Adjust.TrackEvent(token);
            a.Achived = true;
            Preferences.SetInt(FlagPrefix + a.NumberOfAchivement, 1);
        }
        // Every minute of play: written off the frame.
        Preferences.SaveInBackground();
    }

    internal static void Reset()
    {
        instance = null;
        oneMin = 0f;
    }
}
