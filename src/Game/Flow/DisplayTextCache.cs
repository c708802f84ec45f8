namespace Sorvelle;

/// <summary>
/// The display texts of merge values, kept so that relabelling every bubble every frame makes no new
/// strings. Emptied whenever the global display settings change.
/// </summary>
public static class DisplayTextCache
{
    static readonly Dictionary<int, string> Texts = new();
    static readonly Dictionary<int, string> ShortTexts = new();
    static DebugParameters? _parameters;
    static DebugParameters.DisplayType _type;
    static ulong _threshold;

    public static string Get(int mergeValue)
    {
        Refresh();
        if (!Texts.TryGetValue(mergeValue, out var text))
        {
            text = IGameRule.MergeValueToDisplayText(mergeValue);
            Texts[mergeValue] = text;
        }
        return text;
    }

    /// <summary>The shorter form of a value's text for a label too small to read it whole.</summary>
    public static string GetShort(int mergeValue)
    {
        Refresh();
        if (!ShortTexts.TryGetValue(mergeValue, out var text))
        {
            text = IGameRule.MergeValueToShortText(mergeValue);
            ShortTexts[mergeValue] = text;
        }
        return text;
    }

    static void Refresh()
    {
        var p = DebugParameters.instance;
        if (!ReferenceEquals(p, _parameters) || p.displayType != _type || p.exponentSwitchedToBinaryPrefixDisplay != _threshold)
        {
            Texts.Clear();
            ShortTexts.Clear();
            _parameters = p;
            _type = p.displayType;
            _threshold = p.exponentSwitchedToBinaryPrefixDisplay;
        }
    }
}
