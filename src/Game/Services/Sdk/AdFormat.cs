/*
 * Names the advertisement kinds; HouseAdView chooses its wording by them.
 */
namespace Olvane.Sdk;

public enum AdFormat
{
    Interstitial,
    Rewarded,
    Banner,
}
