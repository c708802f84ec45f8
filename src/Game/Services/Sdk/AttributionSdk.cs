/*
 * Stands in for an attribution service on the local machine. Start keeps the configuration, arms a
 * countdown and records a session, unless that is held back for ReleaseFirstSessionDelay. Tick
 * drives the answers: it delivers the identifiers queued by GetAdid and, when the countdown runs
 * out, reports a fixed organic result to the configured callback. Events and revenue sent before a
 * successful Start are dropped, while GetAdid works without it.
 */
using System.Text.Json;
using BlobMerge.Engine;

namespace Olvane.Sdk;

/// <summary>
/// The local attribution SDK: it answers an organic attribution after the configured delay, and records
/// the events and ad revenue it is given in attribution.jsonl in the data folder. The device's advertising
/// identifier is made once and kept in attribution_device.json, so a restart is the same device.
/// </summary>
public sealed class AttributionSdk
{
    public const string FileName = "attribution.jsonl";
    public const string DeviceFileName = "attribution_device.json";
    public const string EnvironmentProduction = "production";
    /// <summary>This SDK's identifier of the mediation SDK as an ad revenue source.</summary>
    public const string AdRevenueSourceMediation = "local_mediation";

    readonly LocalSdk _sdk;
    readonly JsonLinesFile _file;
    readonly List<Action> _due = new();
    readonly FileWriter _deviceWriter = new();
    AttributionConfig? _config;
    /// <summary>
    /// Seconds until the attribution answer; negative means that none is pending.
    /// </summary>
    float _attributionLeft = -1;
    /// <summary>
    /// True while a started SDK still owes its first session line.
    /// </summary>
    bool _sessionDelayed;
    string? _adid;

    internal AttributionSdk(LocalSdk sdk)
    {
        _sdk = sdk;
        _file = new JsonLinesFile(Path.Combine(sdk.Host.Device.DataFolder, FileName), sdk.Log, () => sdk.Host.Device.UtcNow);
    }

    public bool Started => _config is not null;
    public AttributionData? Attribution { get; private set; }

    public void Start(AttributionConfig config)
    {
        // Only the first accepted configuration counts. A start refused for its empty token leaves
        // _config null, so a later one can still succeed.
        if (_config is not null) return;
        if (string.IsNullOrEmpty(config.AppToken))
        {
            _sdk.Log.Error("Attribution SDK: no app token; attribution does not start.");
            return;
        }
        _config = config;
        _sessionDelayed = config.DelayStart;
        _attributionLeft = _sdk.Settings.attributionDelay;
        if (!_sessionDelayed) RecordSession();
    }

    public void ReleaseFirstSessionDelay()
    {
        if (!_sessionDelayed) return;
        // Cleared before recording, so repeated releases write one session line. Before Start the
        // flag is false and a release does nothing.
        _sessionDelayed = false;
        RecordSession();
    }

    void RecordSession() => _file.Append(w => w.WriteString("session", _config!.Environment));

    public void TrackEvent(string token, IReadOnlyList<KeyValuePair<string, string>>? callbackParameters = null)
    {
        if (_config is null || string.IsNullOrEmpty(token)) return;
        _file.Append(w =>
        {
            w.WriteString("event", token);
            w.WriteStartObject("params");
            foreach (var (k, v) in callbackParameters ?? []) w.WriteString(k, v);
            w.WriteEndObject();
        });
    }

    public void TrackAdRevenue(string source, double revenue, string currency, string network, string adUnit, string placement)
    {
        if (_config is null) return;
        _file.Append(w =>
        {
            w.WriteString("ad_revenue", source);
            w.WriteNumber("revenue", revenue);
            w.WriteString("currency", currency);
            w.WriteString("network", network);
            w.WriteString("ad_unit", adUnit);
            w.WriteString("placement", placement);
        });
    }

    /// <summary>Answers the device's attribution identifier on the next frame.</summary>
    public void GetAdid(Action<string> onAdid)
    {
        // Memory first, then the file, then a new identifier; once cached, the disk is not read
        // again. Even a known identifier is answered through the queue, never inside this call.
        _adid ??= StoredDeviceId() ?? NewStoredDeviceId();
        var adid = _adid;
        _due.Add(() => onAdid(adid));
    }

    string DevicePath => Path.Combine(_sdk.Host.Device.DataFolder, DeviceFileName);

    /// <summary>The identifier a previous run made; none when the file is missing or holds no identifier.</summary>
    string? StoredDeviceId()
    {
        string problem;
        try
        {
            if (SafeFile.ReadRegular(DevicePath, 4096, out problem) is { } bytes && SafeFile.DecodeUtf8(bytes) is { } text)
            {
                using var doc = JsonDocument.Parse(text);
                // Accepts just the form DeviceId makes: 32 lowercase hex digits. GetString throws
                // InvalidOperationException when the value is, say, a number, and the catch below
                // turns that into a warning.
                if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("adid", out var id)
                    && id.GetString() is { Length: 32 } adid && adid.All(char.IsAsciiHexDigitLower))
                    return adid;
                problem = "holds no identifier";
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            problem = e.Message;
        }
        // A missing file is normal on a first run and gives no warning. The test compares the
        // exact wording of the problem, so the two must stay in step.
        if (problem != "does not exist") _sdk.Log.Warning($"Attribution SDK: '{DevicePath}' {problem}; a new advertising identifier is made.");
        return null;
    }

    string NewStoredDeviceId()
    {
        var adid = DeviceId();
        // The identifier holds only hex digits, so the JSON needs no escaping. A failed save is
        // logged, and this run keeps using the identifier.
        _deviceWriter.SaveAsync(DevicePath, "{\"adid\":\"" + adid + "\"}\n", e =>
        {
            if (e is not null) _sdk.Log.Error($"Attribution SDK: cannot keep the advertising identifier in '{DevicePath}': {e.Message}");
        });
        return adid;
    }

    string DeviceId()
    {
        Span<byte> bytes = stackalloc byte[16];
        for (var i = 0; i < bytes.Length; i++) bytes[i] = (byte)_sdk.Random.Range(0, 256);
        // Two digits per byte: 16 bytes give the 32 characters StoredDeviceId requires, with 10
        // written as "0a".
        return Convert.ToHexStringLower(bytes);
    }

    internal void Tick(float dt)
    {
        if (_due.Count > 0)
        {
            // Copied and cleared first, so a callback that calls GetAdid again queues for the next
            // tick instead of changing the list being walked.
            var due = _due.ToArray();
            _due.Clear();
            foreach (var call in due) Invoke(call);
        }
        // The subtraction runs only while an answer is pending. With a delay of 1 and ticks of 0.4
        // the rest goes 0.6, 0.2, -0.2, so the third tick answers. A negative configured delay
        // never answers.
        if (_config is null || _attributionLeft < 0 || (_attributionLeft -= dt) >= 0) return;
        _attributionLeft = -1;
        // Stored before the callback runs, so a handler reading the property already finds it.
        Attribution = new AttributionData("organic", "Organic", "Organic", "", "", "", "", "", null, "");
        var attribution = Attribution;
        Invoke(() => _config.OnAttributionChanged?.Invoke(attribution));
    }

    void Invoke(Action call)
    {
        // A throwing callback is logged and does not stop the remaining ones or the tick.
        try { call(); }
        catch (Exception e) { _sdk.Log.Exception(e); }
    }

    /// <summary>Writes the lines still queued; for shutdown and for readers that cannot wait a frame.</summary>
    public void Flush()
    {
        _file.Flush();
        _deviceWriter.Flush();
    }
}
