/*
 * Plays one screen three times, in English, in Japanese, and in English with L pressed, and
 * compares the final frames inside the rectangle where that screen shows its texts. Play runs the
 * game and returns its last frame; Difference turns two frames into one average colour distance.
 * The test then asks which of the two plain runs the switched one resembles, so no wording or
 * glyph is checked.
 */
using System.Globalization;

namespace BlobMerge.App.Tests;

/// <summary>
/// A switch of language in the real window redraws the screen's texts at once: the screen after L
/// (English to Japanese) reads as the same screen started in Japanese, not as the English one.
/// </summary>
public sealed class LanguageWindowTests : IDisposable
{
    /// <summary>
    /// The rectangles in Screens are in pixels of this window size and must stay inside it, as
    /// Difference reads each pixel they cover.
    /// </summary>
    const int Width = 540, Height = 960;
    readonly string _folder = Path.Combine(Path.GetTempPath(), "blobmerge-language-window", Guid.NewGuid().ToString("N"));

    public LanguageWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>Where each screen shows its texts: (left, top, right, bottom) in window pixels.</summary>
    public static TheoryData<string, string, int, int, int, int> Screens() => new()
    {
        // The banner's line under the path.
        { "level select", "", 60, 912, 540, 958 },
        // The header's level, goal and moves labels.
        { "board", "--scene Sorvelle/Scenes/MainScene", 0, 0, 540, 110 },
        // The invest cards' names and the rank gauge's caption.
        { "town", "--scene Sorvelle/Scenes/MyTownScene", 0, 0, 540, 960 },
    };

    PngImage Play(string name, string lang, string scene, bool pressL)
    {
        // Each of the three runs gets its own folder: a log left by an earlier run would satisfy
        // waitfor before the new window is ready.
        var data = Path.Combine(_folder, name + "-data");
        var log = Path.Combine(data, "blobmerge.log");
        var shot = Path.Combine(_folder, name + ".png");
        // Nothing stops the game here; it ends after its 420 frames, about 7 s at 60 frames a
        // second. The key goes out some 1.5 s after the first frame, which leaves time for the
        // redraw before the last frame is saved. Longer waits need more frames.
        var script = string.Format(CultureInfo.InvariantCulture, """
            log='{3}'
            waitfor() {{ for i in $(seq 300); do grep -q "$1" "$log" 2>/dev/null && return 0; sleep 0.1; done; echo "never logged: $1"; return 1; }}
            "$DOTNET" "$GAME" {6} --lang {5} --frames 420 --seed 1 --size {0}x{1} --data-dir '{2}' --screenshot '{4}' &
            game=$!
            window=$(xdotool search --sync --name '^BlobMerge$' | head -n 1)
            xdotool windowfocus --sync "$window"
            waitfor 'First frame shown'
            sleep 1.5
            {7}
            wait $game
            echo "exit: $?"
            """, Width, Height, data, log, shot, lang, scene,
            pressL ? "xdotool key --window \"$window\" l; waitfor 'Language: ja'" : "");
        var run = GameProcess.RunScript(script);
        var text = File.Exists(log) ? File.ReadAllText(log) : "";
        Assert.True(run.Output.Contains("exit: 0"), $"{run.Output}\n{text}");
        Assert.DoesNotContain("[error]", text);
        // Separates a key that never arrived from a switch that happened but left old texts on
        // screen.
        if (pressL) Assert.Contains("[info] Language: ja", text);
        return PngImage.Read(shot);
    }

    /// <summary>
    /// Sums the absolute red, green and blue differences and divides by the pixel count, giving 0
    /// for equal areas and at most 765. Right and bottom are exclusive: the banner's 60 to 540 by
    /// 912 to 958 covers 480 × 46 = 22,080 pixels. An empty rectangle would give NaN.
    /// </summary>
    static double Difference(PngImage a, PngImage b, int left, int top, int right, int bottom)
    {
        double sum = 0;
        for (var y = top; y < bottom; y++)
            for (var x = left; x < right; x++)
            {
                var (p, q) = (a[x, y], b[x, y]);
                sum += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
            }
        return sum / ((right - left) * (bottom - top));
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Pressing_L_redraws_the_screen_in_the_next_language(string screen, string scene, int left, int top, int right, int bottom)
    {
        // Size, seed and frame count are the same in all three runs, so what differs should come
        // from the language.
        var english = Play("en", "en", scene, pressL: false);
        var japanese = Play("ja", "ja", scene, pressL: false);
        var switched = Play("switched", "en", scene, pressL: true);

        var fromJapanese = Difference(switched, japanese, left, top, right, bottom);
        var fromEnglish = Difference(switched, english, left, top, right, bottom);
        var apart = Difference(english, japanese, left, top, right, bottom);
        // Guards the ratios below: with almost no distance between the languages, they would say
        // nothing about the switch.
        Assert.True(apart > 1, $"{screen}: the English and Japanese screens hardly differ where the texts stand ({apart:0.00})");
        // The limits scale with how much the languages differ on that screen. With 8 apart, the
        // switched frame must be under 2 from Japanese and over 4 from English.
        Assert.True(fromJapanese < apart / 4 && fromEnglish > apart / 2,
            $"{screen}: after L the texts are {fromJapanese:0.00} from Japanese and {fromEnglish:0.00} from English (the two are {apart:0.00} apart)");
    }
}
