using System.Collections;
using Engine;
using Engine.Platform;
using Outside;
using Pelloq.Internal.Scripts;

namespace Pelloq;

/// <summary>
/// The publisher layer's root: once per run it reads the settings, starts the attribution, analytics and social
/// clients and schedules the daily notifications. It must stand at the root of its hierarchy; a second copy in a
/// later scene removes itself.
/// </summary>
public sealed class PelloqInternalBehaviour : Component
{
    static PelloqInternalBehaviour? _instance;
    // The loop the instance lives in: a new loop (a new host in tests) starts without one.
    static EngineLoop? _loop;

    PelloqSettings? _settings;

    public static PelloqInternalBehaviour? Instance =>
        EngineLoop.IsRunning && _loop == EngineLoop.Current ? _instance.OrNull() : null;
    public PelloqSettings? LoadedSettings => _settings;

    protected override void OnWake()
    {
        if (Transform.Parent is not null)
            throw new Exception("[Pelloq SDK] The PelloqSDK object must be at the root level of the hierarchy.");
        _settings = Resources.Load<PelloqSettings>(PelloqSettings.Path)
            ?? throw new Exception("[Pelloq SDK] Cannot find Pelloq settings file.");
        if (Instance is not null && Instance != this)
        {
            Destroy(SceneObject);
            return;
        }
        _instance = this;
        _loop = EngineLoop.Current;
        EngineLoop.Current.Scenes.Keep(SceneObject);
        StartRoutine(StartUp(_settings));
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && _instance == this) AdjustAnalyticsProvider.StartClient();
    }

    IEnumerator StartUp(PelloqSettings settings)
    {
        Internal.Scripts.Settings.Load();
        yield return TrackingConsent.WaitForConsent();
        AnalyticsManager.Initialize(settings);
        yield return StartNotifications(settings);
        PlatformLog.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "<color=#{0:X2}{1:X2}{2:X2}>{3}</color>", 0, 255, 0, "[Pelloq SDK] PelloqSDK initialized!"));
    }

    static IEnumerator StartNotifications(PelloqSettings settings)
    {
        var controller = NotificationController.Instance;
        if (controller is null || settings.pushNotificationTime.ToLowerInvariant() == "skip") yield break;
        NotificationController.SetNotificationTime(settings.pushNotificationTime);
        yield return controller.Register();
    }

    /// <summary>Forgets the instance (tests run one loop each).</summary>
    internal static void Reset()
    {
        _instance = null;
        _loop = null;
    }
}
