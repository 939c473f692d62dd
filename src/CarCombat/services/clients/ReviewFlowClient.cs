using Engine.Platform;

namespace Outside;

/// <summary>The in-app review flow: a request that yields a review info, then a launch with it.</summary>
public static class ReviewFlow
{
    public const string Service = "Review";

    public static void RequestReviewFlow(Action<object> completed)
    {
        ServiceRecorder.Record(Service, "requestReviewFlow", null);
        completed(new object());
    }

    public static void LaunchReviewFlow(object reviewInfo) => ServiceRecorder.Record(Service, "launchReviewFlow", null);
}

/// <summary>The advertising-identifier consent prompt; the desktop has none, so the wait ends the next frame.</summary>
public static class TrackingConsent
{
    public static System.Collections.IEnumerator WaitForConsent()
    {
        ServiceRecorder.Record("Consent", "waitForConsent", null);
        yield return null;
    }
}
