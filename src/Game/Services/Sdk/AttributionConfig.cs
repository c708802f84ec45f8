/*
 * Carries the options that AttributionSdk.Start checks and then keeps.
 */
namespace Olvane.Sdk;

public sealed record AttributionConfig(
    string AppToken, string Environment, bool CostDataInAttribution, bool DelayStart,
    Action<AttributionData>? OnAttributionChanged, int TrackingAuthorizationWaitSeconds);
