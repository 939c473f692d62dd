using Engine.Platform;

namespace Outside;

/// <summary>
/// The social service client: records every call in the service outbox. Initialisation completes at once, inside
/// <see cref="Init"/>; the hide-and-show callback is kept so the host can report the game hidden or shown.
/// </summary>
public static class FB
{
    public const string Service = "Facebook";

    static Action<bool>? _onHideUnity;

    public static bool IsInitialized { get; private set; }

    /// <summary>When set, initialisation reports failure (tests).</summary>
    public static bool FailInit { get; set; }

    public static void Init(Action? onInitComplete = null, Action<bool>? onHideUnity = null)
    {
        ServiceRecorder.Record(Service, "init", null);
        _onHideUnity = onHideUnity;
        IsInitialized = !FailInit;
        onInitComplete?.Invoke();
    }

    public static void ActivateApp() => ServiceRecorder.Record(Service, "activateApp", null);

    /// <summary>The social service's overlay hid (false) or showed (true) the game.</summary>
    public static void RaiseHideUnity(bool isGameShown) => _onHideUnity?.Invoke(isGameShown);

    public static void Reset()
    {
        IsInitialized = false;
        FailInit = false;
        _onHideUnity = null;
    }
}
