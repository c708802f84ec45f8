namespace Olvane.Sdk;

/// <summary>One event parameter: a string, a double or a 64-bit integer.</summary>
public readonly record struct AnalyticsParameter(string Name, string? StringValue, double? DoubleValue, long? LongValue)
{
    public AnalyticsParameter(string name, string value) : this(name, value ?? "", null, null) { }
    public AnalyticsParameter(string name, double value) : this(name, null, value, null) { }
    public AnalyticsParameter(string name, long value) : this(name, null, null, value) { }
}
