/*
 * Runs the publisher scripts on a headless host and judges them by what they leave behind: calls
 * in the service recorder, values in the preference store, lines in the captured log. The
 * constructor points the scripts' static clocks and store at this instance and resets their static
 * state, and Dispose undoes that, so one test's launch date or root does not leak into the next. A
 * typical test writes a settings file, builds scene objects, advances the host with Step, moves
 * _now and reads the outcome back through Calls or FireTimeOf. The settings must be written before
 * the publisher root becomes active.
 */
using CarCombat.Tests.Foundation;
using Engine;
using Engine.Platform;
using Outside;
using Pelloq;
using Pelloq.Internal.Scripts;

namespace CarCombat.Tests.Services;

/// <summary>The publisher layer over an in-memory preference store, its own outbox and a settable local clock.</summary>
public class PublisherTests : ResourceFixture
{
    /// <summary>
    /// Field initialisers run before the base constructor, so the temporary directory and the log
    /// capture are already in place when the resource fixture sets itself up.
    /// </summary>
    readonly IDisposable _dir = DataDirectory.UseTemporary();
    readonly MemoryPreferenceStore _prefs = new();
    readonly Engine.Platform.LogCapture _log = PlatformLog.Capture();
    /// <summary>
    /// Shared by the three script clocks, whose lambdas read this field on each call, so assigning
    /// it moves them together. The start, 21:00, lies an hour past the 20:00 used by the scheduling
    /// tests.
    /// </summary>
    DateTime _now = new(2026, 3, 10, 21, 0, 0);

    public PublisherTests()
    {
        Preferences.Store = _prefs;
        OpenEventScript.Now = () => _now;
        NotificationController.Now = () => _now;
        LocalNotifications.Now = () => _now;
        PelloqInternalBehaviour.Reset();
        FirebaseInit.Reset();
        PlaytimeAchivements.Reset();
        FirebaseApp.Reset();
    }

    public override void Dispose()
    {
        // The clocks are static and their lambdas hold this instance, so they are cleared to keep
        // a finished test's time out of the next one.
        OpenEventScript.Now = null!;
        NotificationController.Now = null!;
        LocalNotifications.Now = null!;
        PelloqInternalBehaviour.Reset();
        FirebaseInit.Reset();
        PlaytimeAchivements.Reset();
        FirebaseApp.Reset();
        Preferences.Store = null!;
        _log.Dispose();
        base.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// Gives one service's calls in recorded order, with the "token" argument appended where there
    /// is one, as in "trackEvent w3rnqa"; other calls come out as their bare name. The object check
    /// comes first because TryGetProperty throws on any other kind of JSON value.
    /// </summary>
    List<string> Calls(string service)
    {
        var calls = new List<string>();
        foreach (var c in ServiceRecorder.ReadAll())
            if (c.Service == service) calls.Add(c.Call + (c.Args.ValueKind == System.Text.Json.JsonValueKind.Object && c.Args.TryGetProperty("token", out var t) ? " " + t.GetString() : ""));
        return calls;
    }

    /// <summary>
    /// The $$ prefix leaves single braces as JSON and fills in the double ones. The text is not
    /// escaped, so it must not contain quotes or backslashes.
    /// </summary>
    void Settings(string notificationTime) =>
        WriteFile("Pelloq/Settings.json", $$"""{ "settings": "Pelloq.PelloqSettings", "fields": { "pushNotificationTime": "{{notificationTime}}" } }""");

    /// <summary>
    /// The object stays inactive until its messages are in place, because activation already runs
    /// the publisher's start-up checks. With zero messages there is nothing to schedule.
    /// </summary>
    SceneObject PublisherRoot(int messages = 3)
    {
        var obj = new SceneObject("PelloqSDK");
        obj.SetActive(false);
        var notifications = obj.AddComponent<NotificationController>();
        for (int i = 0; i < messages; i++)
            notifications.NotificationSettings._notifications.Add(new NotificationDescription { _title = "t" + i, _message = "m" + i });
        obj.AddComponent<PelloqInternalBehaviour>();
        obj.SetActive(true);
        return obj;
    }

    [Fact]
    public void App_open_every_start_and_retention_only_between_one_and_two_days_after_the_first()
    {
        // The first call stores the launch date and sends nothing. The later times are measured
        // from it: 30 hours is inside the 24 to 48 hour window, 50 hours is past it.
        var first = _now;
        OpenEventScript.RetentionEvent();
        Assert.True(Preferences.HasKey(OpenEventScript.LaunchDateKey));
        Assert.Empty(Calls(Adjust.Service));

        _now = first.AddHours(30);
        new SceneObject("Open").AddComponent<OpenEventScript>();
        Host.Step();
        Assert.Equal(["trackEvent w3rnqa", "trackEvent m7dy2v"], Calls(Adjust.Service));

        _now = first.AddHours(50);
        OpenEventScript.RetentionEvent();
        Assert.Equal(2, Calls(Adjust.Service).Count);
        // The capture spans the whole test, so this line may stem from the start at 30 hours.
        Assert.True(_log.Contains(LogLevel.Info, "[Pelloq SDK] Retention event tracked"));

        // An unreadable launch date must neither throw nor send, even at 30 hours, where a
        // readable one would be inside the window.
        Preferences.SetString(OpenEventScript.LaunchDateKey, "mardi 10 mars");
        _now = first.AddHours(30);
        OpenEventScript.RetentionEvent();
        Assert.Equal(2, Calls(Adjust.Service).Count);
    }

    [Theory]
    [InlineData("20:30:00", "Notification time format is not valid")]
    [InlineData("2030", "Notification time format is not valid")]
    [InlineData("  ", "Notification time is empty")]
    public void Malformed_notification_times_are_refused(string text, string message)
    {
        var error = Assert.Throws<ArgumentException>(() => NotificationController.SetNotificationTime(text));
        // The whole message is compared, so the exception must carry no parameter name:
        // ArgumentException would append it to Message.
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void Messages_are_scheduled_a_day_apart_from_tomorrow_after_the_hour_and_not_twice()
    {
        Settings("20:00");
        PublisherRoot();
        Host.Step(3);

        string channel = NotificationController.ChannelId;
        for (int k = 1; k <= 3; k++)
        {
            // The fallback of -1 turns a missing key into an id that was not handed out, so the
            // status check fails instead of passing by chance.
            int id = Preferences.GetInt($"{channel}_{k}", -1);
            Assert.Equal(NotificationStatus.Scheduled, LocalNotifications.CheckStatus(id));
        }
        Assert.False(Preferences.HasKey(channel + "_0"));
        Assert.Equal(["registerChannel", "schedule", "schedule", "schedule"], Calls(LocalNotifications.Service));
        Assert.True(_log.Contains(LogLevel.Info, "[Pelloq SDK] PelloqSDK initialized!"));
        // At 21:00 on 10 March that day's 20:00 is gone, so the first message falls on 11 March at
        // 20:00.
        Assert.Equal(new DateTime(2026, 3, 11, 20, 0, 0), FireTimeOf(0));

        // Without this reset the new root would count as a duplicate and remove itself. The stored
        // ids survive the reset, which is how the second start can leave the count at four: one
        // channel and three messages.
        PelloqInternalBehaviour.Reset();
        PublisherRoot();
        Host.Step(3);
        Assert.Equal(4, Calls(LocalNotifications.Service).Count);
    }

    [Fact]
    public void Starts_on_many_days_keep_only_the_pending_notifications_in_the_store()
    {
        Settings("20:00");
        for (int day = 0; day < 10; day++)
        {
            PelloqInternalBehaviour.Reset();
            PublisherRoot();
            Host.Step(3);
            using var stored = System.Text.Json.JsonDocument.Parse(File.ReadAllText(DataDirectory.File(LocalNotifications.FileName)));
            var fireTimes = stored.RootElement.GetProperty("Scheduled").EnumerateArray().Select(e => e.GetProperty("FireTime").GetDateTime()).ToList();
            // By the second start, 11 March 21:00, the message for 20:00 that day is past. It must
            // be dropped and another added, so the count stays at three instead of growing daily.
            Assert.Equal(3, fireTimes.Count);
            Assert.All(fireTimes, t => Assert.True(t > _now));
            _now = _now.AddDays(1);
        }
        // A delivered one is told as such until the store is next written.
        int id = Preferences.GetInt(NotificationController.ChannelId + "_1", -1);
        // The loop leaves the clock at 20 March 21:00, a day after the last start, so the nearest
        // message, due at 20:00, has passed.
        Assert.Equal(NotificationStatus.Delivered, LocalNotifications.CheckStatus(id));
    }

    [Fact]
    public void A_notification_store_with_null_lists_reads_as_empty()
    {
        // Explicit nulls overwrite whatever lists the deserialiser's target began with, so lookups
        // and the registration below must cope with them.
        File.WriteAllText(DataDirectory.File(LocalNotifications.FileName), "{\"Channels\": null, \"Scheduled\": null, \"NextId\": 4}");
        Assert.False(LocalNotifications.HasChannel("any"));
        LocalNotifications.RegisterChannel("c", "n", "d", "Default");
        Assert.True(LocalNotifications.HasChannel("c"));
        Assert.Equal(NotificationStatus.Unknown, LocalNotifications.CheckStatus(1));
    }

    /// <summary>
    /// Finds the schedule call at a zero-based index. The counter moves on schedule calls alone,
    /// since &amp;&amp; skips n++ for other names; too few calls end in the exception.
    /// </summary>
    DateTime FireTimeOf(int index)
    {
        int n = 0;
        foreach (var c in ServiceRecorder.ReadAll())
            if (c.Call == "schedule" && n++ == index) return DateTime.Parse(c.Args.GetProperty("fireTime").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
        throw new InvalidOperationException();
    }

    [Theory]
    [InlineData("Skip")]
    [InlineData("SKIP")]
    public void Skip_schedules_nothing(string text)
    {
        Settings(text);
        PublisherRoot();
        Host.Step(3);
        Assert.Empty(Calls(LocalNotifications.Service));
        // Shows that the publisher did start, so the empty notification list comes from the
        // setting and not from a root that failed early.
        Assert.Contains("start", Calls(Adjust.Service));
    }

    [Fact]
    public void A_second_root_removes_itself_and_a_nested_root_or_missing_settings_throw()
    {
        Settings("skip");
        var first = PublisherRoot(0);
        Host.Step(2);
        // Baseline taken after the first root has settled; the duplicate must add no service call
        // before it goes.
        int starts = Calls(Adjust.Service).Count;
        var second = PublisherRoot(0);
        Host.Step(2);
        Assert.False(second.IsAlive);
        Assert.True(first.IsAlive);
        Assert.Equal(starts, Calls(Adjust.Service).Count);

        var parent = new SceneObject("Parent");
        var nested = new SceneObject("Nested");
        // Inactive until it has a parent, so that the root check at activation sees the nesting.
        nested.SetActive(false);
        nested.Transform.SetParent(parent.Transform);
        nested.AddComponent<PelloqInternalBehaviour>();
        // A fresh capture limits the search to this activation. The exception is not caught here;
        // its text is looked for among the logged errors.
        using (var log = PlatformLog.Capture())
        {
            nested.SetActive(true);
            Assert.True(log.Contains(LogLevel.Error, "must be at the root level"));
        }

        PelloqInternalBehaviour.Reset();
        File.Delete(Path.Combine(Root, "Pelloq/Settings.json"));
        // The first root has already loaded the settings, so the cached copy has to go as well as
        // the file.
        Resources.ClearCache();
        using (var log = PlatformLog.Capture())
        {
            PublisherRoot(0);
            Assert.True(log.Contains(LogLevel.Error, "[Pelloq SDK] Cannot find Pelloq settings file."));
        }
    }

    [Fact]
    public void Play_time_milestones_go_out_the_minute_after_they_are_passed()
    {
        // Must exceed the 60 and 61 second frames below, or a clamped frame would count for less
        // play time.
        Time.MaximumDeltaTime = 100f;
        Host.FrameTime = 60f;
        new SceneObject("Play").AddComponent<PlaytimeAchivements>();
        Host.Step(5);
        Assert.Equal(300, PlaytimeAchivements.playTime.Value);
        // Five frames make exactly 300 seconds: the five-minute line is logged, but the milestone
        // is not sent until the next frame brings 360.
        Assert.DoesNotContain(Calls(FirebaseAnalytics.Service), c => c == "logEvent");
        Assert.True(_log.Contains(LogLevel.Info, "[Pelloq SDK] <color=blue>PlayTime: 5 min.</color>"));

        Host.Step();
        Assert.True(_log.Contains(LogLevel.Info, "Achivement unlocked and send: PlayTime_5"));
        Assert.Equal(["trackEvent p5m1ka"], Calls(Adjust.Service));
        Assert.Equal(1, Preferences.GetInt("playTimeAchivements_5"));

        Host.FrameTime = 61f;
        Host.Step();
        // 360 + 61 = 421, which steps over 420, so no seven-minute line appears: the log needs an
        // exact whole minute.
        Assert.Equal(421, PlaytimeAchivements.playTime.Value);
        Assert.False(_log.Contains(LogLevel.Info, "PlayTime: 7 min."));
    }

    [Fact]
    public void A_failed_firebase_check_is_only_logged()
    {
        // Set before the component is added, because the check runs during AddComponent; no Step
        // follows.
        FirebaseApp.Status = DependencyStatus.UnavailableMissing;
        new SceneObject("Firebase").AddComponent<FirebaseInit>();
        Assert.True(_log.Contains(LogLevel.Error, "Could not resolve all Firebase dependencies: UnavailableMissing"));
        Assert.False(FirebaseApp.DefaultInstanceKept);
    }

    sealed class Mediation : Component, IMediationAdManager
    {
        public int Requests;
        public void RequestAllAds() => Requests++;
    }

    sealed class PendingProbe : IHttpClient
    {
        /// <summary>
        /// Completed by the test to decide when a probe ends. A probe keeps the task it was given,
        /// so replacing this affects later probes alone.
        /// </summary>
        public TaskCompletionSource<bool> Answer = new();
        public int Probes;
        public Task<HttpHeadersResult> GetHeadersAsync(string url, TimeSpan timeout, CancellationToken ct) =>
            Task.FromResult(HttpHeadersResult.Failure(HttpOutcome.Failed, "not here"));
        public Task<bool> ProbeAsync(string url, TimeSpan timeout, CancellationToken ct)
        {
            Probes++;
            return Answer.Task;
        }
    }

    [Fact]
    public void The_connection_check_waits_for_its_probe_and_reports_its_answer()
    {
        var client = new PendingProbe();
        Http.Client = client;
        bool offline = Http.Offline;
        Http.Offline = false;
        try
        {
            var checker = new SceneObject("Net").AddComponent<InternetChecker>();
            checker.coldownTime = 0.05f;
            Host.Step(30);
            Assert.Equal(1, client.Probes); // one probe in flight at a time, however long it takes
            Assert.False(checker.IsInternetAvilable);

            client.Answer.SetResult(true);
            // Swapped right after the answer and before the next Step. With the completed source
            // left in place, further probes would finish at once and the count would run past two.
            client.Answer = new TaskCompletionSource<bool>();
            Host.Step(30);
            Assert.True(checker.IsInternetAvilable);
            Assert.Equal(2, client.Probes);

            client.Answer.SetResult(false);
            Host.Step(30);
            Assert.False(checker.IsInternetAvilable);
        }
        finally
        {
            // Client and Offline are static and the class's Dispose does not touch them, so they
            // are restored even when an assertion fails.
            Http.Client = null!;
            Http.Offline = offline;
        }
    }

    [Fact]
    public void Adverts_are_requested_again_only_after_a_lost_connection_returns()
    {
        var obj = new SceneObject("Net");
        var checker = obj.AddComponent<InternetChecker>();
        // The long cooldown keeps the checker's own probes from overwriting the values set by hand
        // below.
        checker.coldownTime = 1000f;
        var mediation = obj.AddComponent<Mediation>();
        obj.AddComponent<DisconnectionAdRequester>();
        checker.IsInternetAvilable = true;
        Host.Step(5);
        Assert.Equal(0, mediation.Requests);

        // The steps in between let the requester see the loss; setting false and true with no
        // frame between them would go unnoticed.
        checker.IsInternetAvilable = false;
        Host.Step(5);
        checker.IsInternetAvilable = true;
        Host.Step(5);
        Assert.Equal(1, mediation.Requests);
        Assert.True(_log.Contains(LogLevel.Info, "Ads was requested after network connect"));
    }
}
