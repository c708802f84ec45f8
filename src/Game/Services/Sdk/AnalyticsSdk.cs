using System.Text.Json;

namespace Olvane.Sdk;

/// <summary>
/// The local analytics SDK: every event and user property goes to analytics.jsonl in the data folder,
/// one object per line with its name, parameters and a timestamp.
/// </summary>
public sealed class AnalyticsSdk
{
    public const string FileName = "analytics.jsonl";
    public const string EventAppOpen = "app_open";
    public const string EventLevelStart = "level_start";
    public const string EventLevelEnd = "level_end";
    public const string ParameterLevelName = "level_name";
    public const string ParameterIndex = "index";
    public const string StatusAvailable = "Available";
    public const string ManagerName = "LocalAnalytics";

    readonly LocalSdk _sdk;
    readonly JsonLinesFile _file;
    readonly List<Action> _due = new();

    internal AnalyticsSdk(LocalSdk sdk)
    {
        _sdk = sdk;
        _file = new JsonLinesFile(Path.Combine(sdk.Host.Device.DataFolder, FileName), sdk.Log, () => sdk.Host.Device.UtcNow);
    }

    public string FilePath => _file.Path;

    /// <summary>Raised for every event logged, after it was written; for tools that watch what the game reports.</summary>
    public event Action<string, AnalyticsParameter[]>? EventLogged;

    /// <summary>Answers the configured dependency status on the next frame.</summary>
    public void CheckAndFixDependenciesAsync(Action<string> onComplete)
    {
        var status = _sdk.Settings.analyticsStatus;
        _due.Add(() => onComplete(status));
    }

    public void LogEvent(string name) => LogEvent(name, []);

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        _file.Append(w =>
        {
            w.WriteNumber("frame", _sdk.Host.Clock.FrameCount);
            w.WriteString("name", name);
            w.WriteStartObject("params");
            foreach (var p in parameters) WriteParameter(w, p);
            w.WriteEndObject();
        });
        EventLogged?.Invoke(name, parameters);
    }

    public void SetUserProperty(string name, string value) =>
        _file.Append(w =>
        {
            w.WriteNumber("frame", _sdk.Host.Clock.FrameCount);
            w.WriteString("user_property", name);
            w.WriteString("value", value);
        });

    static void WriteParameter(Utf8JsonWriter w, AnalyticsParameter p)
    {
        if (p.LongValue is { } l) w.WriteNumber(p.Name, l);
        else if (p.DoubleValue is { } d)
        {
            if (double.IsFinite(d)) w.WriteNumber(p.Name, d);
            else w.WriteString(p.Name, d.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        else w.WriteString(p.Name, p.StringValue ?? "");
    }

    internal void Tick()
    {
        if (_due.Count == 0) return;
        var due = _due.ToArray();
        _due.Clear();
        foreach (var call in due)
        {
            try { call(); }
            catch (Exception e) { _sdk.Log.Exception(e); }
        }
    }

    /// <summary>Writes the lines still queued; for shutdown and for readers that cannot wait a frame.</summary>
    public void Flush() => _file.Flush();
}
