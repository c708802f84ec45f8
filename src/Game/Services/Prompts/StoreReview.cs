/*
 * Runs the review in two steps, request and then launch, checking each operation once a frame
 * until it is done. RequestReview starts this on a component, and the overload with a callback
 * wraps the plain coroutine.
 */
using System.Collections;
using BlobMerge.Engine;
using Olvane.Sdk.Review;

namespace Olvane;

/// <summary>The in-app review request: ask the review service for its flow, launch it, and log how it went.</summary>
public static class StoreReview
{
    public static void RequestReview(Component runner, Action? onComplete) => runner.StartRoutine(CoRequestReview(onComplete));

    public static IEnumerator CoRequestReview(Action? onComplete)
    {
        yield return CoRequestReview();
        // Reached after a failed request or launch too, since the inner coroutine logs these
        // errors and ends normally. The callback therefore means that the attempt is over, not
        // that it succeeded.
        onComplete?.Invoke();
    }

    public static IEnumerator CoRequestReview()
    {
        var log = EngineHost.Current.Log;
        var manager = new ReviewManager();
        var request = manager.RequestReviewFlow();
        while (!request.IsDone) yield return null;
        log.Info("StoreReview: review flow requested");
        if (request.Error != ReviewErrorCode.NoError || request.Result is null)
        {
            log.Error("StoreReview: request failed, code=" + request.Error);
            yield break;
        }
        var launch = manager.LaunchReviewFlow(request.Result);
        log.Info("StoreReview: review flow launched");
        while (!launch.IsDone) yield return null;
        if (launch.Error != ReviewErrorCode.NoError) log.Error("StoreReview: launch failed, code=" + launch.Error);
        log.Info("StoreReview: finished, code=" + launch.Error);
    }
}
