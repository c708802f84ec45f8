namespace Olvane.Sdk.Review;

/// <summary>What the review flow needs to launch; opaque to the game.</summary>
public sealed class ReviewInfo
{
    internal ReviewInfo() { }
}
