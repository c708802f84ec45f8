/*
 * Checks how the game settles on a language: a stored choice first, then the system locale, with a
 * language given for one run overriding both without being stored. Restarts are imitated by
 * opening several TestHosts in turn on one data folder, each disposed before the next. The other
 * tests cover the order in which Next steps through the languages and which environment variable
 * supplies the locale.
 */
using BlobMerge.Engine;
using BlobMerge.Testing;
using Sorvelle;

namespace BlobMerge.Game.Tests.Texts;

public class LanguageChoiceTests
{
    [Fact]
    public void A_choice_is_kept_and_wins_over_the_system_a_run_language_is_not_kept()
    {
        var data = Path.Combine(Path.GetTempPath(), "blobmerge-tests", "language-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var t = new TestHost(dataFolder: data))
            {
                t.Host.Device.Locale = "de_DE.UTF-8";
                Assert.Equal(Language.German, LanguageChoice.Apply(t.Host));
                LanguageChoice.Choose(Language.Korean);
                Assert.Equal(Language.Korean, Strings.Current);
            }
            using (var t = new TestHost(dataFolder: data))
            {
                t.Host.Device.Locale = "de_DE.UTF-8";
                Assert.Equal(Language.Korean, LanguageChoice.Apply(t.Host));
                Assert.Equal(Language.French, LanguageChoice.Apply(t.Host, Language.French));
                // Saving here would carry French to disk if Apply had put it in the preferences;
                // the next host still finds Korean.
                t.Host.Prefs.Save();
            }
            using (var t = new TestHost(dataFolder: data))
            {
                Assert.Equal(Language.Korean, LanguageChoice.Apply(t.Host));
                // A stored code that names no known language gives way to the system locale, with
                // a warning that quotes the code.
                t.Host.Prefs.SetString(LanguageChoice.PrefsKey, "tlh");
                t.Host.Device.Locale = "ja_JP.UTF-8";
                Assert.Equal(Language.Japanese, LanguageChoice.Apply(t.Host));
                Assert.Contains(t.Messages, m => m.Type == LogType.Warning && m.Text.Contains("\"tlh\""));
            }
        }
        finally
        {
            // Also covers a folder that was never created, as DirectoryNotFoundException is an
            // IOException; thrown from here it would hide the failed assertion.
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    [Fact]
    public void The_next_language_steps_through_all_of_them_and_back_to_English()
    {
        using var t = new TestHost();
        var seen = new List<string>();
        for (var i = 0; i < Language.All.Count; i++)
        {
            var next = LanguageChoice.Next();
            // Next only names the following language; without Choose the loop would get the same
            // answer each time.
            LanguageChoice.Choose(next);
            seen.Add(next.Code);
        }
        Assert.Equal(["ja", "zh-Hans", "ko", "de", "fr", "es", "pt-BR", "en"], seen);
    }

    [Theory]
    [InlineData("ko_KR.UTF-8", "fr_FR", "de_DE", "ko_KR.UTF-8")]
    [InlineData(null, "fr_FR", "de_DE", "fr_FR")]
    [InlineData("", null, "de_DE", "de_DE")]
    [InlineData("C", "POSIX", "pt_BR.UTF-8", "pt_BR.UTF-8")]
    [InlineData(null, null, null, "")]
    public void The_system_locale_is_LC_ALL_then_LC_MESSAGES_then_LANG(string? all, string? messages, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        // The indexer throws for a key not in the dictionary, so reading any fourth variable would
        // fail the test.
        Assert.Equal(expected, SystemLocale.FromEnvironment(k => env[k]));
    }
}
