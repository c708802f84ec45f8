using System.Globalization;

namespace Sorvelle;

/// <summary>The editor's words, in one place for the string tables.</summary>
public static class EditorTexts
{
    public const string Searching = "searching…";
    public const string NotWinnable = "not winnable within the budget";
    public static string Winnable(int taps) => string.Create(CultureInfo.InvariantCulture, $"winnable: shortest {taps} {Taps(taps)}");
    public static string WinnableOnSeeds(int taps, int won, int tried) =>
        string.Create(CultureInfo.InvariantCulture, $"winnable: shortest {taps} {Taps(taps)} ({won} of {tried} seeds)");
    static string Taps(int n) => n == 1 ? "tap" : "taps";

    public const string CodeEmpty = "The clipboard holds no level code.";
    public const string CodeNotALevel = "That is not a level code (a level code starts with BM1.).";
    public const string CodeDamaged = "That level code is damaged or cut off.";
    public static string CodeTooLong(int max) => string.Create(CultureInfo.InvariantCulture, $"That text is too long for a level code (at most {max} characters).");
    public static string CodeOtherVersion(string found, string wanted) => $"That level code is {found}; this game reads {wanted} codes.";
    public static string CodeRefused(string problem) => "The code's level cannot be used: " + problem;

    public static string Saved(string file) => "Saved " + file;
    public static string NotSaved(string problem) => "Not saved: " + problem;
    public const string Copied = "Level code copied to the clipboard";
    public const string Imported = "Level imported from the clipboard";
    public static string Loaded(string name) => "Opened " + name;

    public const string Title = "Level editor";
    public const string MyLevels = "My levels";
    public const string NoLevels = "No saved levels yet: make one in the editor.";
    public const string NewLevel = "New level";
    public const string Edit = "Edit";
    public const string Play = "Play";
    public const string Close = "Close";
    public const string Help = "Keys";
}
