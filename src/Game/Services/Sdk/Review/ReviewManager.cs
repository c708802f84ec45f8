namespace Olvane.Sdk.Review;

/// <summary>
/// The desktop's review service: it asks the player through a local card ("Enjoying the game?" with
/// stars) and logs the answer. Nothing is sent anywhere.
/// </summary>
public sealed class ReviewManager
{
    /// <summary>Makes either step fail, so callers can be tested against a failing service.</summary>
    public static ReviewErrorCode ForcedRequestError { get; set; }
    public static ReviewErrorCode ForcedLaunchError { get; set; }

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
