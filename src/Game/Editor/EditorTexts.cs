/*
 * Looks texts up in the string tables at each call and keeps no copy. The named members hold whole
 * keys, while Get and Format put "editor." before a key their callers often build at run time,
 * such as "tool." with a tool's name.
 */
namespace Sorvelle;

/// <summary>The editor's words, from the string tables (content/Texts/*/editor.json).</summary>
public static class EditorTexts
{
    public static string Searching => Strings.Get("editor.searching");
    public static string NotWinnable => Strings.Get("editor.not_winnable");
    /// <summary>
    /// One tap has a text of its own; 0 and the higher counts share the other.
    /// </summary>
    public static string Winnable(int taps) => Strings.Format(taps == 1 ? "editor.winnable_one" : "editor.winnable", taps);
    /// <summary>
    /// The tap count alone picks between the two texts; the seed counts are only filled in.
    /// </summary>
    public static string WinnableOnSeeds(int taps, int won, int tried) =>
        Strings.Format(taps == 1 ? "editor.winnable_seeds_one" : "editor.winnable_seeds", taps, won, tried);

    public static string CodeEmpty => Strings.Get("editor.code_empty");
    public static string CodeNotALevel => Strings.Get("editor.code_not_a_level");
    public static string CodeDamaged => Strings.Get("editor.code_damaged");
    public static string CodeTooLong(int max) => Strings.Format("editor.code_too_long", max);
    public static string CodeOtherVersion(string found, string wanted) => Strings.Format("editor.code_other_version", found, wanted);

    public static string Saved(string file) => Strings.Format("editor.saved", file);
    public static string NotSaved(string problem) => Strings.Format("editor.not_saved", problem);
    public static string Copied => Strings.Get("editor.copied");
    public static string Imported => Strings.Get("editor.imported");

    public static string MyLevels => Strings.Get("editor.my_levels");
    public static string NoLevels => Strings.Get("editor.no_levels");
    public static string NewLevel => Strings.Get("editor.new_level");
    public static string Edit => Strings.Get("editor.edit");
    public static string Play => Strings.Get("editor.play");
    public static string Close => Strings.Get("editor.close");

    /// <summary>A text of the editor's by its key under "editor.".</summary>
    public static string Get(string key) => Strings.Get("editor." + key);
    /// <summary>
    /// The key comes without its prefix: "setting.goal" is read as "editor.setting.goal", so a key
    /// that already starts with "editor." would get it twice.
    /// </summary>
    public static string Format(string key, params object?[] args) => Strings.Format("editor." + key, args);
}
