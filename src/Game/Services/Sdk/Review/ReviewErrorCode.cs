/*
 * Tells callers which review step failed; NoError, being zero, is the default.
 */
namespace Olvane.Sdk.Review;

public enum ReviewErrorCode
{
    NoError,
    ErrorRequestingFlow,
    ErrorLaunchingFlow,
}
