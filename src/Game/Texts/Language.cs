namespace Sorvelle;

/// <summary>
/// A language the game speaks: its code (as <c>--lang</c>, the preferences store and the table's file
/// name spell it) and its name written in itself, as the language choice shows it.
/// </summary>
public sealed record Language(string Code, string NativeName)
{
    public static readonly Language English = new("en", "English");
    public static readonly Language Japanese = new("ja", "日本語");
    public static readonly Language ChineseSimplified = new("zh-Hans", "简体中文");
    public static readonly Language Korean = new("ko", "한국어");
    public static readonly Language German = new("de", "Deutsch");
    public static readonly Language French = new("fr", "Français");
    public static readonly Language Spanish = new("es", "Español");
    public static readonly Language PortugueseBrazil = new("pt-BR", "Português (Brasil)");

    /// <summary>Every language, English (the base table) first, in the order the choice lists them.</summary>
    public static readonly IReadOnlyList<Language> All =
        [English, Japanese, ChineseSimplified, Korean, German, French, Spanish, PortugueseBrazil];

    /// <summary>Lines of these scripts break between any two characters, not only at spaces.</summary>
    public bool BreaksBetweenCharacters => this == Japanese || this == ChineseSimplified;

    /// <summary>The language of a code as the game spells it (case ignored); null for any other.</summary>
    public static Language? FromCode(string? code) =>
        All.FirstOrDefault(l => string.Equals(l.Code, code, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// The language for a system locale such as <c>de_DE.UTF-8</c>, <c>pt-BR</c> or <c>zh-Hans-CN</c>;
    /// English when the game does not speak it. Traditional Chinese reads English (there is no table for it),
    /// and every Portuguese reads the Brazilian table.
    /// </summary>
    public static Language FromLocale(string? locale)
    {
        var name = (locale ?? "").Split('.', '@')[0].Replace('_', '-').ToLowerInvariant();
        var parts = name.Split('-', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return English;
        switch (parts[0])
        {
            case "ja": return Japanese;
            case "ko": return Korean;
            case "de": return German;
            case "fr": return French;
            case "es": return Spanish;
            case "pt": return PortugueseBrazil;
            case "zh":
                var rest = parts.Skip(1).ToArray();
                if (rest.Contains("hant") || rest.Any(r => r is "tw" or "hk" or "mo")) return English;
                return ChineseSimplified;
            default: return English;
        }
    }

    public override string ToString() => Code;
}
