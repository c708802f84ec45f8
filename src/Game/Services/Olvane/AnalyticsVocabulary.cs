using BlobMerge.Engine;
using ValueType = Olvane.AnalyticsWrapper.Param.ValueType;

namespace Olvane;

/// <summary>
/// Every analytics event the game sends, with its parameters and their value types. An event outside
/// it, or a parameter of another name or type, is reported once as a warning: it would reach the
/// dashboards under a name nobody looks for.
/// </summary>
public static class AnalyticsVocabulary
{
    const ValueType F = ValueType.Float, I = ValueType.Int, S = ValueType.String;

    static readonly (string, ValueType)[] PlayTime = [("total_play_time", F)];
    /// <summary>
    /// Shared by level_end, ov_level_fail and ov_level_retry, so a change here alters what all
    /// three accept.
    /// </summary>
    static readonly (string, ValueType)[] LevelTimes = [("level_time", F), ("avg_frame_time", F), ("total_play_time", F)];

    /// <summary>Wire name → parameters in the order they are sent.</summary>
    public static readonly IReadOnlyDictionary<string, (string Name, ValueType Type)[]> Events =
        new Dictionary<string, (string, ValueType)[]>(StringComparer.Ordinal)
        {
            // An empty list means the event takes no parameters, so any that is passed is
            // reported.
            ["session_start"] = [],
            ["level_start"] = PlayTime,
            ["level_end"] = LevelTimes,
            ["ov_level_fail"] = LevelTimes,
            ["ov_level_retry"] = LevelTimes,
            ["rewarded_level_start"] = PlayTime,
            ["rewarded_level_end"] = PlayTime,
            ["rewarded_level_fail"] = PlayTime,
            ["rewarded_level_retry"] = PlayTime,
            ["ov_clicked_mytown"] = PlayTime,
            ["ov_mytown_rankup"] = [("mytown_rankup", I), ("total_play_time", F)],
            ["ov_mytown_comp_building"] = [("mytown_building", I), ("total_play_time", F)],
            ["ov_attribution"] =
            [
                ("attr_ad_id", S), ("attr_network", S), ("attr_ad_group", S), ("attr_campaign", S), ("attr_creative", S),
                ("attr_click_label", S), ("attr_tracker_name", S), ("attr_tracker_token", S), ("attr_cost_type", S),
                ("attr_cost_amount", F), ("attr_cost_currency", S),
            ],
            ["ov_store_review"] = [],
            ["ov_gdpr_accept"] = [],
            ["ov_exception"] = [("message", S), .. Enumerable.Range(1, 8).Select(i => ("trace" + i, S))],
            ["ov_error"] = [("arg", S)],
            ["ov_revenue"] = [("placement", S), ("revenue", F)],
            ["ov_interstitial_not_ready"] = [],
            ["ov_ad_request"] = [("ad_format", S), ("source", S), ("trigger", S), ("attempt", I), ("total_play_time", F)],
            ["app_open"] = [],
        };

    /// <summary>The problems a host has already warned of: each once per run.</summary>
    sealed class Reported : HashSet<string>
    {
        public Reported() : base(StringComparer.Ordinal) { }
    }

    /// <summary>The problems of one event against the vocabulary; empty when it fits.</summary>
    public static IEnumerable<string> Problems(string wireName, IEnumerable<(string? Name, ValueType Type)> parameters)
    {
        // An unknown event yields this one problem and stops, as there is no list to hold its
        // parameters against.
        if (!Events.TryGetValue(wireName, out var expected))
        {
            yield return $"unknown event \"{wireName}\"";
            yield break;
        }
        // Only parameters that are present are checked: a missing one, or another order, is not
        // reported.
        foreach (var (name, type) in parameters)
        {
            // FindIndex gives -1 for a name not in the list: ov_exception knows trace1 to trace8,
            // so trace9 is reported. A level_time sent as Int to level_end is found but yields "is
            // Int, not Float".
            var match = Array.FindIndex(expected, e => e.Name == name);
            if (match < 0) yield return $"\"{wireName}\" has no parameter \"{name}\"";
            else if (expected[match].Type != type) yield return $"\"{wireName}\".\"{name}\" is {type}, not {expected[match].Type}";
        }
    }

    internal static void Check(AnalyticsWrapper.Event e)
    {
        if (e.WireName is not { } name) return;
        var reported = EngineHost.Current.Services.GetOrInstall(() => new Reported());
        foreach (var problem in Problems(name, e.parameters.Select(p => (p.Name, p.valueType))))
            lock (reported)
                if (reported.Add(problem)) Log.Warning("Analytics vocabulary: " + problem);
    }
}
