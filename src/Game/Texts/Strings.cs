using System.Globalization;
using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>
/// Every text the game shows a player comes from here, in the player's language; the system's own texts
/// (log lines, event names, keys, parameter values, file formats) never do.
/// <code>
/// label.Content = Strings.Get("pause.resume");              // a fixed text
/// label.Content = Strings.Format("header.level", number);   // "LEVEL {0}", numbers invariant
/// label.Localize("pause.resume");                           // kept in step with a language switch
/// label.Localize(() => Strings.Format("header.level", n));  // the same for a made-up text
/// </code>
/// A new text gets its key and English text in content/Texts/en.json (the base table) and its
/// translations in the other tables. A key a table lacks falls back to English, logged once as
/// <c>missing string "key" in de</c>. One instance per host; the statics reach the running host's.
/// </summary>
public sealed class Strings
{
    readonly EngineHost _host;
    readonly Dictionary<Language, StringTable> _tables = new();
    readonly HashSet<(string Key, string Code)> _reported = new();
    Language _language = Language.English;

    Strings(EngineHost host) => _host = host;

    public static Strings For(EngineHost host) => host.Services.GetOrInstall(() => new Strings(host));

    static Strings Running => For(EngineHost.Current);

    /// <summary>The running host's text for a key in the current language.</summary>
    public static string Get(string key) => Running.Text(key);

    /// <summary>The running host's text for a key with its placeholders filled in (numbers as the invariant culture writes them).</summary>
    public static string Format(string key, params object?[] args) => Running.FormatText(key, args);

    /// <summary>Whether the base table has a text for the key.</summary>
    public static bool Has(string key) => Running.Table(Language.English).TryGet(key, out _);

    /// <summary>The running host's language.</summary>
    public static Language Current => Running.Language;

    /// <summary>The language texts are shown in.</summary>
    public Language Language => _language;

    /// <summary>Counts the switches of language, so a label can tell that its text is stale.</summary>
    public int Revision { get; private set; }

    /// <summary>Raised after a switch of language; every shown text is redrawn in it.</summary>
    public event Action<Language>? Changed;

    /// <summary>Shows every text in <paramref name="language"/> from now on.</summary>
    public void Use(Language language)
    {
        // The first choice is logged even when it is English: a bug report shows what the player read.
        if (language == _language && _chosen) return;
        _chosen = true;
        _host.Log.Info($"Language: {language.Code}");
        if (language == _language) return;
        _language = language;
        Table(language);
        Revision++;
        Changed?.Invoke(language);
    }

    bool _chosen;

    public StringTable Table(Language language)
    {
        if (_tables.TryGetValue(language, out var table)) return table;
        table = ReadTable(language);
        _tables[language] = table;
        if (language != Language.English) CheckPlaceholders(table);
        return table;
    }

    // A language's table is every JSON file in its folder, so each part of the game keeps its texts in a file of its own.
    StringTable ReadTable(Language language)
    {
        var folder = StringTable.FolderOf(language);
        var full = Path.Combine(_host.Resources.ContentRoot, folder);
        if (!Directory.Exists(full))
        {
            _host.Log.Error($"The string table '{folder}' is missing; its texts are shown in English.");
            return StringTable.Empty(language);
        }
        var parts = new List<(string Path, string Json)>();
        // Every entry, not only files: a folder or pipe in a table's place is named by the reader, not passed over.
        foreach (var file in Directory.EnumerateFileSystemEntries(full, "*.json").Order(StringComparer.Ordinal))
        {
            var path = $"{folder}/{Path.GetFileName(file)}";
            if (_host.Resources.LoadText(path) is { } json) parts.Add((path, json));
        }
        var problems = new List<string>();
        var table = StringTable.Parse(language, parts, problems);
        foreach (var problem in problems) _host.Log.Error(problem);
        return table;
    }

    // A translation that asks for other values than English would show a wrong number or fail to format.
    void CheckPlaceholders(StringTable table)
    {
        var english = Table(Language.English);
        foreach (var (key, text) in table.Texts)
            if (english.TryGet(key, out var baseText) && !StringTable.Placeholders(text).SetEquals(StringTable.Placeholders(baseText)))
                _host.Log.Warning($"string \"{key}\" in {table.Language.Code} does not take the values the English text takes; English is shown");
    }

    public string Text(string key) => Text(key, _language);

    public string Text(string key, Language language)
    {
        if (language != Language.English)
        {
            if (!Table(language).TryGet(key, out var text)) Report(key, language);
            else if (Usable(key, text)) return text;
        }
        if (Table(Language.English).TryGet(key, out var english)) return english;
        Report(key, Language.English);
        return key;
    }

    bool Usable(string key, string text) =>
        !Table(Language.English).TryGet(key, out var english) || StringTable.Placeholders(text).SetEquals(StringTable.Placeholders(english));

    void Report(string key, Language language)
    {
        if (_reported.Add((key, language.Code))) _host.Log.Warning($"missing string \"{key}\" in {language.Code}");
    }

    public string FormatText(string key, params object?[] args)
    {
        var text = Text(key);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException)
        {
            if (_reported.Add((key, "format"))) _host.Log.Warning($"string \"{key}\" in {_language.Code} is not a valid format; it is shown as written");
            return text;
        }
    }
}
