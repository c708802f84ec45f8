/*
 * Runs the store review as a routine in two steps, requesting the flow and then launching it, and
 * waits frame by frame for each. RequestReview starts the routine on a component, and the overload
 * with a callback wraps the one that does the work. An error code of 0 means success.
 */
using System.Collections;
using System.Globalization;
using BlobMerge.Engine;
using Olvane.Sdk;

namespace Olvane;

/// <summary>The in-app store review request. Errors are logged; the caller goes on as after a review.</summary>
public static class StoreReview
{
    public static void RequestReview(Component runner, Action? onComplete) => runner.StartRoutine(CoRequestReview(onComplete));

    public static IEnumerator CoRequestReview(Action? onComplete)
    {
        yield return CoRequestReview();
        // Reached after a failed request or launch too, and without the outcome, so callers cannot
        // tell whether a review took place.
        onComplete?.Invoke();
    }

    public static IEnumerator CoRequestReview()
    {
        var service = LocalSdk.For(EngineHost.Current).Review;
        var request = service.RequestReviewFlow();
        while (!request.IsDone) yield return null;
        Log.Info("StoreReview: the review flow request finished.");
        if (request.Error != 0)
        {
            Log.Error("StoreReview: requesting the review flow failed: " + request.Error.ToString(CultureInfo.InvariantCulture));
            // Ends only this inner routine; the wrapper goes on to its callback.
            yield break;
        }
        var launch = service.LaunchReviewFlow();
        Log.Info("StoreReview: the review flow was launched.");
        while (!launch.IsDone) yield return null;
        if (launch.Error != 0) Log.Error("StoreReview: launching the review flow failed: " + launch.Error.ToString(CultureInfo.InvariantCulture));
        Log.Info("StoreReview: ended with code " + launch.Error.ToString(CultureInfo.InvariantCulture));
    }
}
