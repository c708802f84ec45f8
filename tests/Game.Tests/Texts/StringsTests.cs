/*
 * Exercises the string tables on small JSON files written for each test, so that the expected
 * texts and log messages do not depend on the shipped translations. HostWith lays the files out
 * under a temporary content root and opens a TestHost on it; the tests then look texts up through
 * Strings and compare the host's messages. Covered are the fallback to English, faulty files,
 * placeholders, number format, labels that follow a language switch, and the mapping from locale
 * to language.
 */
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using BlobMerge.Testing;
using Sorvelle;

namespace BlobMerge.Game.Tests.Texts;

public sealed class StringsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test gets a folder of its own
    /// and no table leaks into another.
    /// </summary>
    readonly string _content = Path.Combine(Path.GetTempPath(), "blobmerge-tests", "texts-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that never calls HostWith has no folder to delete; the DirectoryNotFoundException
        // this raises is an IOException and is swallowed.
        try { Directory.Delete(_content, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Paths are relative to the Texts folder and start with the language code, as in
    /// "de/game.json". The files are written before the host is created on that root.
    /// </summary>
    TestHost HostWith(params (string Path, string Json)[] files)
    {
        foreach (var (path, json) in files)
        {
            var full = Path.Combine(_content, "Texts", path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, json);
        }
        return new TestHost(contentRoot: _content);
    }

    static IEnumerable<string> Warnings(TestHost t) => t.Messages.Where(m => m.Type == LogType.Warning).Select(m => m.Text);

    [Fact]
    public void A_key_a_table_lacks_falls_back_to_English_and_is_logged_once_by_name()
    {
        using var t = HostWith(
            ("en/game.json", """{"pause.resume": "Resume", "pause.quit": "Quit"}"""),
            ("de/game.json", """{"pause.quit": "Beenden"}"""));
        var strings = Strings.For(t.Host);
        strings.Use(Language.German);

        Assert.Equal("Beenden", Strings.Get("pause.quit"));
        Assert.Equal("Resume", Strings.Get("pause.resume"));
        // Asked for a second time on purpose: the text must come back again while the warning
        // stays a single one.
        Assert.Equal("Resume", Strings.Get("pause.resume"));
        Assert.Equal(["missing string \"pause.resume\" in de"], Warnings(t));
    }

    [Fact]
    public void A_key_even_English_lacks_shows_the_key_and_is_logged()
    {
        using var t = HostWith(("en/game.json", """{"a": "A"}"""));
        Assert.Equal("no.such", Strings.Get("no.such"));
        Assert.Equal(["missing string \"no.such\" in en"], Warnings(t));
    }

    [Fact]
    public void The_files_of_a_language_make_one_table_and_a_broken_file_is_named_and_left_out()
    {
        using var t = HostWith(
            ("en/game.json", """{"a": "A", "b": "B"}"""),
            ("en/more.json", """{"c": "C", "a": "twice"}"""),
            ("en/daily.json", """{"d": "D" """),
            ("en/numbers.json", """{"e": 5}"""));
        // Made after the host but before the first lookup, so the error expected for it depends on
        // the tables being read no earlier than that lookup.
        Directory.CreateDirectory(Path.Combine(_content, "Texts", "en", "folder.json"));
        Assert.Equal("A", Strings.Get("a"));
        Assert.Equal("C", Strings.Get("c"));
        // The only file with "d" lacks its closing brace and is dropped whole, so the lookup ends
        // at the key itself.
        Assert.Equal("d", Strings.Get("d"));
        var errors = t.Messages.Where(m => m.Type == LogType.Error).Select(m => m.Text).ToList();
        // Only the start is compared, since what follows is the detail of the parse failure.
        Assert.Contains(errors, e => e.StartsWith("Texts/en/daily.json: is not valid JSON", StringComparison.Ordinal));
        Assert.Contains("Texts/en/more.json: \"a\" is given twice; the first is kept", errors);
        Assert.Contains("Texts/en/numbers.json: \"e\" must be a text; it is skipped", errors);
        Assert.Contains(errors, e => e.Contains(Path.Combine("Texts", "en", "folder.json"), StringComparison.Ordinal) && e.Contains("not a regular file", StringComparison.Ordinal));
    }

    [Fact]
    public void A_folder_in_a_table_files_place_is_named_not_passed_over()
    {
        // CreateDirectory makes the parents too, so "game.json" itself becomes a folder with
        // something in it.
        Directory.CreateDirectory(Path.Combine(_content, "Texts", "en", "game.json", "inner"));
        using var t = HostWith(("en/more.json", """{"a": "A"}"""));
        Assert.Equal("A", Strings.Get("a"));
        Assert.Contains(t.Messages, m => m.Type == LogType.Error && m.Text.Contains("Texts/en/game.json", StringComparison.Ordinal));
    }

    [Fact]
    public void A_translation_that_takes_other_values_than_English_shows_English()
    {
        using var t = HostWith(
            ("en/game.json", """{"level": "LEVEL {0}", "bad": "Clear level {0} first", "pair": "{0}: {1}"}"""),
            ("fr/game.json", """{"level": "NIVEAU {0}", "bad": "Termine le niveau {1}", "pair": "{1} – {0}"}"""));
        Strings.For(t.Host).Use(Language.French);

        // What counts is the set of placeholders, not their order. "pair" uses {0} and {1} swapped
        // and is accepted, giving "Off – Sound"; "bad" has {1} where English has {0}, so English
        // is shown and the one warning names it.
        Assert.Equal("NIVEAU 12", Strings.Format("level", 12));
        Assert.Equal("Clear level 3 first", Strings.Format("bad", 3));
        Assert.Equal("Off – Sound", Strings.Format("pair", "Sound", "Off"));
        Assert.Equal(["string \"bad\" in fr does not take the values the English text takes; English is shown"], Warnings(t));
    }

    [Fact]
    public void Numbers_are_written_as_the_game_writes_them_in_every_language()
    {
        using var t = HostWith(("en/game.json", """{"n": "{0} / {1}"}"""), ("de/game.json", """{"n": "{0} von {1}"}"""));
        Strings.For(t.Host).Use(Language.German);
        // German would normally write 1.234,5 and 1.000.000; the expected text keeps the decimal
        // point and has no grouping.
        Assert.Equal("1234.5 von 1000000", Strings.Format("n", 1234.5, 1000000));
    }

    [Fact]
    public void A_localized_label_is_made_again_when_the_language_switches_also_while_hidden()
    {
        using var t = HostWith(("en/game.json", """{"resume": "Resume", "level": "LEVEL {0}"}"""),
            ("ja/game.json", """{"resume": "つづける", "level": "レベル {0}"}"""));
        var shown = GameObject.CreateUi("Shown").AddComponent<Text>().Localize("resume");
        // A text with values is passed as a function, so it can be formatted anew in the new
        // language; a finished string would stay "LEVEL 7".
        var hidden = GameObject.CreateUi("Hidden").AddComponent<Text>().Localize(() => Strings.Format("level", 7));
        hidden.GameObject.SetActive(false);
        Assert.Equal("Resume", shown.Content);
        Assert.Equal("LEVEL 7", hidden.Content);

        Strings.For(t.Host).Use(Language.Japanese);
        // The visible label is read after a frame. The hidden one is read straight after it is
        // activated, with no step between, so activation itself must refresh it.
        t.Step();
        Assert.Equal("つづける", shown.Content);
        hidden.GameObject.SetActive(true);
        Assert.Equal("レベル 7", hidden.Content);
    }

    /// <summary>
    /// Encoding and "@" suffixes do not matter, and regions mostly fold into one language: pt_PT
    /// gives pt-BR. Chinese is split by script, so Taiwan and Hant fall to English and not to
    /// Simplified; an empty or unsupported locale gives English as well.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "de")]
    [InlineData("ja_JP.UTF-8", "ja")]
    [InlineData("zh_CN.UTF-8", "zh-Hans")]
    [InlineData("zh-Hans-SG", "zh-Hans")]
    [InlineData("zh_TW.UTF-8", "en")]
    [InlineData("zh-Hant-HK", "en")]
    [InlineData("ko_KR.UTF-8", "ko")]
    [InlineData("pt_PT", "pt-BR")]
    [InlineData("fr_CA@euro", "fr")]
    [InlineData("es-MX", "es")]
    [InlineData("nl_NL.UTF-8", "en")]
    [InlineData("", "en")]
    public void The_system_locale_picks_the_language(string locale, string code) =>
        Assert.Equal(code, Language.FromLocale(locale).Code);
}
