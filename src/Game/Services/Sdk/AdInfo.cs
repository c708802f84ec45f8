namespace Olvane.Sdk;

/// <summary>What a callback says about the advertisement it concerns.</summary>
public sealed record AdInfo(string AdUnitIdentifier, AdFormat Format, string NetworkName, string Placement, double Revenue);
