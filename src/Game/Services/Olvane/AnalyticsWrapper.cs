/*
 * Holds analytics events back until two conditions are met, then passes them to the analytics SDK
 * and, when an attribution token was given, mirrors them to the attribution SDK. The conditions
 * are AnalyticsReady and a user property set; TrySendAnalytics tests both and is called again
 * wherever one of them may have changed or an event was added. The constructor already sets
 * AnalyticsInitializing, so events can be added before Initialize, which settles whether the SDK
 * can be used. The queue and flags are plain fields without a lock, so calls belong on one thread.
 */
using System.Globalization;
using BlobMerge.Engine;
using Olvane.Sdk;

namespace Olvane;

/// <summary>
/// The one way the game sends analytics. Events wait in a queue until the analytics SDK is ready and
/// then go out in order, after the user properties; once the SDK is known to be unusable (China, a
/// failed dependency check) events are dropped. The queue is bounded: when analytics never starts, the
/// oldest events give way so a long run cannot grow without limit.
/// </summary>
public sealed class AnalyticsWrapper
{
    public const int MaxQueuedEvents = 1000;
    /// <summary>
    /// Counted in UTF-16 units, as string.Length does, not in visible characters.
    /// </summary>
    const int MaxStringLength = 99;

    public enum EventType
    {
        AppOpen = 0,
        LevelStart = 1,
        LevelEnd = 2,
        Custom = 3,
    }

    public readonly record struct Param
    {
        public enum Type
        {
            LevelName = 0,
            Index = 1,
            Custom = 2,
        }

        public enum ValueType
        {
            Int = 0,
            Float = 1,
            String = 2,
        }

        public Type type { get; init; }
        public ValueType valueType { get; init; }
        public string? customName { get; init; }
        public string? stringValue { get; init; }
        public long intValue { get; init; }
        public double floatValue { get; init; }

        /// <summary>
        /// The static type of the argument picks the overload and with it the ValueType that
        /// AnalyticsVocabulary compares: an int or long becomes Int, a float or double becomes
        /// Float.
        /// </summary>
        public Param(Type type, long value) => (this.type, valueType, intValue) = (type, ValueType.Int, value);
        public Param(Type type, double value) => (this.type, valueType, floatValue) = (type, ValueType.Float, value);
        /// <summary>
        /// Text is shortened here, in the constructor, and null becomes an empty text, so the queue
        /// never holds an overlong value built this way.
        /// </summary>
        public Param(Type type, string? value) => (this.type, valueType, stringValue) = (type, ValueType.String, Cut(value));
        public Param(string customName, long value) : this(Type.Custom, value) => this.customName = customName;
        public Param(string customName, double value) : this(Type.Custom, value) => this.customName = customName;
        public Param(string customName, string? value) : this(Type.Custom, value) => this.customName = customName;

        /// <summary>
        /// Null for a Custom parameter without a customName; such a parameter is left out when the
        /// event is sent or mirrored.
        /// </summary>
        public string? Name => type switch
        {
            Type.LevelName => AnalyticsSdk.ParameterLevelName,
            Type.Index => AnalyticsSdk.ParameterIndex,
            _ => customName,
        };

        /// <summary>The first units the SDK takes; a cut never separates the halves of a surrogate pair.</summary>
        static string Cut(string? value)
        {
            if (value is null) return "";
            if (value.Length <= MaxStringLength) return value;
            // The last unit kept has index 98. If a high surrogate stands there, its other half at
            // index 99 would be lost, so the cut moves back to 98 units; otherwise 99 are kept.
            var end = char.IsHighSurrogate(value[MaxStringLength - 1]) ? MaxStringLength - 1 : MaxStringLength;
            return value[..end];
        }

        /// <summary>The SDK's parameter; none when the parameter has no name.</summary>
        public AnalyticsParameter? CreateAnalyticsParameter() => Name is not { } name ? null : valueType switch
        {
            ValueType.Int => new AnalyticsParameter(name, intValue),
            ValueType.Float => new AnalyticsParameter(name, floatValue),
            _ => new AnalyticsParameter(name, stringValue ?? ""),
        };

        /// <summary>The value as an attribution callback parameter's text.</summary>
        public string AttributionText => valueType switch
        {
            ValueType.Int => intValue.ToString(CultureInfo.InvariantCulture),
            ValueType.Float => floatValue.ToString("F18", CultureInfo.InvariantCulture),
            _ => stringValue ?? "",
        };
    }

    /// <summary>
    /// The parameter array is held by reference until the event is sent, so a caller must not
    /// change it after adding the event.
    /// </summary>
    public readonly record struct Event(bool sendToAttribution, EventType type, string? customName, Param[] parameters)
    {
        public string? WireName => type switch
        {
            EventType.AppOpen => AnalyticsSdk.EventAppOpen,
            EventType.LevelStart => AnalyticsSdk.EventLevelStart,
            EventType.LevelEnd => AnalyticsSdk.EventLevelEnd,
            _ => customName,
        };
    }

    public sealed class UserProperty
    {
        /// <summary>
        /// Set once the whole set has gone out; TrySendAnalytics sends the set again while this is
        /// false.
        /// </summary>
        public bool Sent;
        public List<KeyValuePair<string, string>> pairs = new();
    }

    readonly Queue<Event> _eventQueue = new();
    readonly FileWriter _fileWriter;
    UserProperty? _userProperty;
    bool _warnedFull;

    public AnalyticsWrapper(FileWriter fileWriter, string? attributionEventToken)
    {
        _fileWriter = fileWriter;
        this.attributionEventToken = attributionEventToken;
        AnalyticsInitializing = true;
        Log.Info($"[{AnalyticsSdk.ManagerName}] created at {Time.RealtimeSinceStartup.ToString("F3", CultureInfo.InvariantCulture)} s");
    }

    public bool AnalyticsInitializing { get; private set; }
    public bool AnalyticsReady { get; private set; }
    public int QueuedCount => _eventQueue.Count;
    public FileWriter fileWriter => _fileWriter;

    /// <summary>The generic attribution token events are mirrored with; none in this build, so nothing is mirrored.</summary>
    public string? attributionEventToken { get; }

    static AnalyticsSdk Sdk => LocalSdk.For(EngineHost.Current).Analytics;

    /// <summary>
    /// Adds session_start first, while AnalyticsInitializing still lets events in, so it precedes
    /// whatever is added later. In China both flags end up false, which makes Add ignore later
    /// events.
    /// </summary>
    public void Initialize(bool isInChina)
    {
        AddEvent("session_start", []);
        if (isInChina)
        {
            Log.Info($"[{AnalyticsSdk.ManagerName}] The device is in China: analytics is skipped.");
            AnalyticsInitializing = false;
            return;
        }
        try
        {
            Sdk.CheckAndFixDependenciesAsync(status =>
            {
                // The outer try covers just the call that starts the check. A callback that runs
                // after that call has returned needs its own.
                try
                {
                    Log.Info($"[{AnalyticsSdk.ManagerName}] dependencies at {Time.RealtimeSinceStartup.ToString("F3", CultureInfo.InvariantCulture)} s: {status}");
                    // Cleared before the status is examined: with any status but the available
                    // one, both flags are then false and Add turns new events away.
                    AnalyticsInitializing = false;
                    if (status == AnalyticsSdk.StatusAvailable)
                    {
                        AnalyticsReady = true;
                        TrySendAnalytics();
                    }
                    else Log.Error($"[{AnalyticsSdk.ManagerName}] Analytics is unusable: {status}");
                }
                catch (Exception e)
                {
                    AnalyticsInitializing = false;
                    Log.Exception(e);
                }
            });
        }
        catch (Exception e)
        {
            AnalyticsInitializing = false;
            Log.Exception(e);
        }
    }

    public void AddEvent(EventType eventType, Param[] parameters) => Add(new Event(true, eventType, null, parameters));
    public void AddEvent(string customEventName, Param[] parameters) => Add(new Event(true, EventType.Custom, customEventName, parameters));
    public void AddEventWithoutAttribution(string customEventName, Param[] parameters) => Add(new Event(false, EventType.Custom, customEventName, parameters));
    /// <summary>
    /// The message is cut to the parameter limit like other text, so put the telling part first.
    /// </summary>
    public void AddErrorEvent(string message) => AddEvent("ov_error", [new Param("arg", message)]);

    /// <summary>
    /// Replaces the previous set with an unsent copy, so a second call sends properties again.
    /// Events wait for the first call even when analytics is ready; an empty collection is enough
    /// to let them go.
    /// </summary>
    public void SetUserProperty(IEnumerable<KeyValuePair<string, string>> properties)
    {
        _userProperty = new UserProperty { pairs = properties.ToList() };
        TrySendAnalytics();
    }

    /// <summary>
    /// Marks analytics ready without the dependency check, whatever Initialize decided.
    /// </summary>
    public void StartAnalytics()
    {
        AnalyticsReady = true;
        TrySendAnalytics();
    }

    void Add(Event e)
    {
        // Neither starting nor ready means the SDK was skipped or found unusable, and nothing
        // would ever empty the queue.
        if (!AnalyticsInitializing && !AnalyticsReady) return;
        if (_eventQueue.Count >= MaxQueuedEvents)
        {
            // One leaves for each one that enters: with 1000 waiting, the oldest goes, the new one
            // joins, and the count is 1000 again.
            _eventQueue.Dequeue();
            if (!_warnedFull)
            {
                _warnedFull = true;
                Log.Warning($"[{AnalyticsSdk.ManagerName}] Analytics has not started and {MaxQueuedEvents} events are waiting; the oldest are dropped.");
            }
        }
        _eventQueue.Enqueue(e);
        TrySendAnalytics();
    }

    public void TrySendAnalytics()
    {
        if (!AnalyticsReady || _userProperty is null) return;
        if (!_userProperty.Sent)
        {
            // A failure here is logged and does not hold back the events below; Sent stays false,
            // so the next call tries the whole set again.
            try { SendUserProperty(_userProperty); }
            catch (Exception e) { Log.Exception(e); }
        }
        while (_eventQueue.Count > 0)
        {
            // Taken off before sending, so an event that throws is logged and lost instead of
            // blocking those behind it.
            var e = _eventQueue.Dequeue();
            try { Send(e); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    static AttributionSdk Attribution => LocalSdk.For(EngineHost.Current).Attribution;

    void SendUserProperty(UserProperty set)
    {
        var text = new System.Text.StringBuilder($"[{AnalyticsSdk.ManagerName}] user properties\n");
        foreach (var (key, value) in set.pairs)
        {
            Sdk.SetUserProperty(key, value);
            text.AppendFormat(CultureInfo.InvariantCulture, "\t{0} = {1}\n", key, value);
        }
        Log.Info(text.ToString());
        if (!string.IsNullOrEmpty(attributionEventToken))
        {
            var token = attributionEventToken;
            // The identifier may arrive later, so the callback works on its own copy of the pairs.
            var pairs = set.pairs.ToList();
            Attribution.GetAdid(adid =>
            {
                var callback = new List<KeyValuePair<string, string>> { new("event_name", "user_properties"), new("adid", adid) };
                callback.AddRange(pairs);
                Attribution.TrackEvent(token, callback);
            });
        }
        // Reached only when nothing above threw; a set that failed halfway is repeated from its
        // first pair.
        set.Sent = true;
    }

    void Send(Event e)
    {
        // The check merely logs a warning; an event outside the vocabulary is still sent.
        AnalyticsVocabulary.Check(e);
        if (e.sendToAttribution && !string.IsNullOrEmpty(attributionEventToken)) Mirror(e, attributionEventToken);
        if (e.WireName is not { } name) return;
        if (e.parameters.Length == 0)
        {
            Sdk.LogEvent(name);
            return;
        }
        // A list, because parameters without a name are skipped and the result can be shorter than
        // the event's array.
        var list = new List<AnalyticsParameter>(e.parameters.Length);
        foreach (var p in e.parameters)
            if (p.CreateAnalyticsParameter() is { } ap) list.Add(ap);
        Sdk.LogEvent(name, list.ToArray());
    }

    /// <summary>The attribution identifier arrives later, so the mirrored event may follow later analytics events.</summary>
    static void Mirror(Event e, string token)
    {
        var wireName = e.WireName ?? "";
        var parameters = e.parameters;
        Attribution.GetAdid(adid =>
        {
            // The event name travels as a pair, since all mirrored events share one token.
            // AddErrorEvent("x") gives event_name=ov_error, adid, then arg=x.
            var callback = new List<KeyValuePair<string, string>> { new("event_name", wireName), new("adid", adid) };
            foreach (var p in parameters)
                if (p.Name is { Length: > 0 } n) callback.Add(new(n, p.AttributionText));
            Attribution.TrackEvent(token, callback);
        });
    }
}
