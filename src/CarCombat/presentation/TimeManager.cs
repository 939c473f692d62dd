using Engine;
using Engine.Platform;

/// <summary>The game's time scale: frozen when the lose window shows, normal again when play resumes.</summary>
// Static by design: a facade over the one time controller made at start-up.
public static class TimeManager
{
    public const string ControllerPath = "Main/TimeController";
    public const float ChangeDuration = 0.75f;

    static TimeController? _timeController;

    public static TimeController? Controller => _timeController.OrNull();

    public static void Init() => Init(static () => Assets.CreateImmortal<TimeController>(ControllerPath));

    /// <summary>Init with the controller made by <paramref name="create"/> (tests build it in code).</summary>
    public static void Init(Func<TimeController> create)
    {
        // Strays are destroyed before the null check, so with no controller held, those already in
        // the scenes are removed and a new one is created.
        foreach (var controller in EngineLoop.Current.Scenes.FindAll<TimeController>())
            if (!ReferenceEquals(controller, Controller))
                EngineObject.Destroy(controller);
        if (Controller is null) _timeController = create();
    }

    /// <summary>
    /// ChangeTime raises the target of 0 to MinTimeScale, so the ramp ends at 0.001 and not at a
    /// full stop.
    /// </summary>
    public static void FreezeTime() => Change(0f, ChangeDuration);

    public static void SlowMo(float value, bool anim) => Change(Math.Clamp(value, 0f, 1f), anim ? ChangeDuration : 0f);

    public static void NormalTime() => Change(1f, 0f);

    internal static void Reset() => _timeController = null;

    static void Change(float timeScale, float duration)
    {
        if (Controller is not { } controller)
        {
            PlatformLog.Warning("TimeManager: no time controller; call TimeManager.Init first.");
            return;
        }
        controller.ChangeTime(timeScale, duration);
    }
}
