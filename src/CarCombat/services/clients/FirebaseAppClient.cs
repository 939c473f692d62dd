using Engine.Platform;

namespace Outside;

public enum DependencyStatus { Available, UnavailableDisabled, UnavailableMissing, UnavailableOther }

/// <summary>The Firebase core client: its dependency check completes at once with <see cref="Status"/>.</summary>
public static class FirebaseApp
{
    public const string Service = "Firebase";

    /// <summary>The status the next check reports (tests).</summary>
    public static DependencyStatus Status { get; set; } = DependencyStatus.Available;

    public static bool DefaultInstanceKept { get; private set; }

    public static void CheckAndFixDependencies(Action<DependencyStatus> completed)
    {
        ServiceRecorder.Record(Service, "checkAndFixDependencies", new { status = Status.ToString() });
        completed(Status);
    }

    public static void KeepDefaultInstance() => DefaultInstanceKept = true;

    public static void Reset()
    {
        Status = DependencyStatus.Available;
        DefaultInstanceKept = false;
    }
}
