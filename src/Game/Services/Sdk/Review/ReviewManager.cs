using BlobMerge.Engine;

namespace Olvane.Sdk.Review;

/// <summary>
/// The desktop's review service: it asks the player through a local card ("Enjoying the game?" with
/// stars) and logs the answer. Nothing is sent anywhere.
/// </summary>
public sealed class ReviewManager
{
    /// <summary>The failures a host's review service is told to give, so callers can be tested against a failing service.</summary>
    sealed class Forced
    {
        public ReviewErrorCode Request, Launch;
    }

    static Forced Switches => EngineHost.Current.Services.GetOrInstall(() => new Forced());

    /// <summary>Makes either step fail on the current host.</summary>
    public static ReviewErrorCode ForcedRequestError
    {
        get => Switches.Request;
        set => Switches.Request = value;
    }

    public static ReviewErrorCode ForcedLaunchError
    {
        get => Switches.Launch;
        set => Switches.Launch = value;
    }

    public ReviewOperation<ReviewInfo> RequestReviewFlow()
    {
        var operation = new ReviewOperation<ReviewInfo>();
        if (ForcedRequestError != ReviewErrorCode.NoError) operation.Complete(null, ForcedRequestError);
        else operation.Complete(new ReviewInfo());
        return operation;
    }

    public ReviewOperation<int> LaunchReviewFlow(ReviewInfo info)
    {
        var operation = new ReviewOperation<int>();
        if (ForcedLaunchError != ReviewErrorCode.NoError)
        {
            operation.Complete(0, ForcedLaunchError);
            return operation;
        }
        var dialog = ReviewDialog.Open();
        dialog.Closed += stars => operation.Complete(stars);
        return operation;
    }
}
