using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>
/// The display texts of merge values, kept on the host so that relabelling every bubble every frame makes
/// no new strings. Emptied whenever the host's display settings change.
/// </summary>
public sealed class DisplayTextCache
{
    readonly Dictionary<int, string> _texts = new();
    readonly Dictionary<int, string> _shortTexts = new();
    DebugParameters? _parameters;
    DebugParameters.DisplayType _type;
    ulong _threshold;

    static DisplayTextCache Current => EngineHost.Current.Services.GetOrInstall(() => new DisplayTextCache());

    public static string Get(int mergeValue)
    {
        var cache = Current;
        cache.Refresh();
        if (!cache._texts.TryGetValue(mergeValue, out var text))
        {
            text = IGameRule.MergeValueToDisplayText(mergeValue);
            cache._texts[mergeValue] = text;
        }
        return text;
    }

    /// <summary>The shorter form of a value's text for a label too small to read it whole.</summary>
    public static string GetShort(int mergeValue)
    {
        var cache = Current;
        cache.Refresh();
        if (!cache._shortTexts.TryGetValue(mergeValue, out var text))
        {
            text = IGameRule.MergeValueToShortText(mergeValue);
            cache._shortTexts[mergeValue] = text;
        }
        return text;
    }

    void Refresh()
    {
        var p = DebugParameters.instance;
        if (!ReferenceEquals(p, _parameters) || p.displayType != _type || p.exponentSwitchedToBinaryPrefixDisplay != _threshold)
        {
            _texts.Clear();
            _shortTexts.Clear();
            _parameters = p;
            _type = p.displayType;
            _threshold = p.exponentSwitchedToBinaryPrefixDisplay;
        }
    }
}
