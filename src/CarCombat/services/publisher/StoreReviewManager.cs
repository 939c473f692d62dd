/*
 * Requests the platform's review flow and hands over its launch as the callback.
 */
using Engine.Platform;
using Outside;

namespace Pelloq.Internal.Scripts;

public static class StoreReviewManager
{
    public static void AskReview()
    {
        PlatformLog.Info("AskReview requested");
        ReviewFlow.RequestReviewFlow(ReviewFlow.LaunchReviewFlow);
    }
}
