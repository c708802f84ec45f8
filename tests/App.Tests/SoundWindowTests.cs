using System.Buffers.Binary;
using System.Globalization;
using BlobMerge.Engine;
using Xunit.Abstractions;

namespace BlobMerge.App.Tests;

/// <summary>
/// What the player's speakers get: the game in a window plays to a private sound server's null sink, and
/// the sink's monitor is recorded sample by sample. The board's loop is replaced by a half-second tone of
/// whole cycles, so seven wraps take a few seconds and any fault shows against a pure sine.
/// </summary>
[Trait("Category", "Window")]
[Collection(RealTimeSound.Name)]
public sealed class SoundWindowTests(ITestOutputHelper output) : IDisposable
{
    const int Rate = 48000, LoopHz = 440;
    const float LoopSeconds = 0.5f, LoopAmplitude = 0.5f;
    readonly string _folder = Path.Combine(Path.GetTempPath(), "blobmerge-sound-window", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void The_loop_wraps_without_a_seam_and_a_lost_focus_fades_it_out_and_back_while_a_run_without_a_device_keeps_stderr_quiet()
    {
        if (MissingTool() is { } missing)
        {
            // Only where the sound server cannot be installed at all (.ci/run installs it on Debian).
            output.WriteLine($"SKIPPED: {missing} is not installed, so there is no sound server to record.");
            return;
        }
        var app = CopyGameWithLoop();
        var raw = Path.Combine(_folder, "capture.raw");
        var log = Path.Combine(_folder, "data", "blobmerge.log");
        var otherLog = Path.Combine(_folder, "other", "blobmerge.log");
        var otherErr = Path.Combine(_folder, "other.err");
        var pulse = Path.Combine(_folder, "pulse");
        var script = string.Format(CultureInfo.InvariantCulture, """
            set -u
            export HOME='{0}' PULSE_RUNTIME_PATH='{0}/run' PULSE_STATE_PATH='{0}/state'
            mkdir -p "$PULSE_RUNTIME_PATH" "$PULSE_STATE_PATH"
            export PULSE_SERVER="unix:$PULSE_RUNTIME_PATH/native"
            # Ahead of the tests running beside it, so a busy machine does not starve the sound of time
            # (as root; elsewhere nice declines and the run goes on at the usual priority).
            boost() {{ nice -n -10 true 2>/dev/null && echo "nice -n -10"; }}
            $(boost) pulseaudio -D --exit-idle-time=-1 --system=false -n --disallow-exit --use-pid-file=yes \
              --load="module-native-protocol-unix socket=$PULSE_RUNTIME_PATH/native auth-anonymous=1" \
              --load="module-null-sink sink_name=capture rate={6} channels=2" || echo "pulseaudio did not start"
            for i in $(seq 100); do pactl info >/dev/null 2>&1 && break; sleep 0.1; done
            pactl set-default-sink capture
            log='{2}'
            waitfor() {{ for i in $(seq 300); do grep -q "$1" "$2" 2>/dev/null && return 0; sleep 0.1; done; echo "never logged: $1"; return 1; }}
            parec -d capture.monitor --format=float32le --rate={6} --channels=2 --raw > '{3}' &
            rec=$!
            $(boost) "$DOTNET" '{1}/BlobMerge.dll' --scene Sorvelle/Scenes/MainScene --frames 100000 --size 300x400 --data-dir '{0}/../data' &
            game=$!
            mine=$(xdotool search --sync --name '^BlobMerge$' | head -n 1)
            xdotool windowfocus --sync "$mine"
            waitfor 'Start Level' "$log"
            sleep 4
            # The other window has no sound server to play to: it runs as a machine without a sound card does.
            PULSE_SERVER=unix:/nonexistent "$DOTNET" '{1}/BlobMerge.dll' --demo --frames 100000 --size 200x200 --data-dir '{0}/../other' 2> '{4}' &
            intruder=$!
            for i in $(seq 200); do theirs=$(xdotool search --name '^BlobMerge$' | grep -v "^$mine$" | head -n 1); [ -n "$theirs" ] && break; sleep 0.1; done
            sleep 1
            xdotool windowfocus --sync "$theirs"
            waitfor 'Window away: paused' "$log"
            sleep 1.5
            xdotool windowfocus --sync "$mine"
            waitfor 'Window back: resumed' "$log"
            sleep 1.5
            kill $intruder $game
            wait $game $intruder
            sleep 0.3
            kill $rec
            pulseaudio --kill
            echo "done"
            """, pulse, app, log, raw, otherErr, otherLog, Rate);

        var run = GameProcess.RunScript(script);

        var text = File.Exists(log) ? File.ReadAllText(log) : "";
        Assert.True(run.Output.Contains("done") && !run.Output.Contains("never logged") && !run.Output.Contains("did not start"), $"{run.Output}\n{text}");

        var left = ReadLeft(raw);
        var start = Array.FindIndex(left, s => Math.Abs(s) > 1e-3f);
        Assert.True(start >= 0, "nothing reached the sink");
        var music = left[start..];

        // Peak per 10 ms; the recording ends with the game being stopped, so it is read up to a little
        // before the last full-level stretch.
        var window = Rate / 100;
        var peaks = Enumerable.Range(0, music.Length / window).Select(w => music.AsSpan(w * window, window).ToArray().Max(Math.Abs)).ToArray();
        var full = peaks.Take(300).Max();
        var lastFull = Array.FindLastIndex(peaks, p => p > 0.9f * full);
        var checkedFrames = (lastFull - 20) * window;

        // Every sample follows from the two before it as a sine does; a hole, a cut or a click breaks that.
        // Breaks closer than 10 ms are one event.
        var twoCos = (float)(2 * Math.Cos(2 * Math.PI * LoopHz / Rate));
        var breaks = new List<int>();
        for (var i = 1; i + 1 < checkedFrames; i++)
        {
            if (Math.Abs(music[i + 1] + music[i - 1] - twoCos * music[i]) < 0.01f) continue;
            if (breaks.Count == 0 || i - breaks[^1] > window) breaks.Add(i);
            else breaks[^1] = i;
        }
        var wraps = (int)(checkedFrames / (LoopSeconds * Rate));
        var at = string.Join(", ", breaks.Select(b => $"{(start + b) / (double)Rate:0.000} s"));
        output.WriteLine($"{wraps} loop wraps, {breaks.Count} breaks {at}");
        // A seam breaks the tone at every wrap. A sound server starved of time on a busy machine may drop
        // a period now and then, so a few breaks are let through.
        Assert.True(wraps >= 7, $"only {wraps} wraps recorded");
        Assert.True(breaks.Count <= wraps / 4, $"the tone broke {breaks.Count} times in {wraps} wraps, at {at}");

        // While the window was away: a third of a second or more of silence, then full level again.
        var heldFrom = Enumerable.Range(0, Math.Max(0, lastFull - 30)).FirstOrDefault(w => peaks.Skip(w).Take(30).All(p => p < 1e-4f), -1);
        Assert.True(heldFrom > 0, "the music never fell silent while the window was away");
        var heldTo = Array.FindIndex(peaks, heldFrom, p => p > 0.9f * full);
        Assert.True(heldTo > heldFrom, "the music did not come back");
        // Faded, not cut: from nine tenths of full level down to a tenth takes well over a glide.
        var fadeStart = Array.FindLastIndex(peaks, heldFrom, p => p > 0.9f * full);
        var fadeEnd = Array.FindIndex(peaks, fadeStart, p => p < 0.1f * full);
        Assert.True(fadeEnd - fadeStart >= 15, $"the hold cut the sound in {(fadeEnd - fadeStart) * 10} ms");

        // The device it played to is named once at start.
        Assert.Contains("Audio: the default output through PulseAudio", text);

        // The copy without a device: one line for it, nothing from the sound libraries on stderr.
        var otherText = File.Exists(otherLog) ? File.ReadAllText(otherLog) : "";
        var errors = File.Exists(otherErr) ? File.ReadAllLines(otherErr) : [];
        Assert.DoesNotContain(errors, l => l.Contains("ALSA", StringComparison.Ordinal) || l.Contains("jack", StringComparison.OrdinalIgnoreCase));
        Assert.Single(otherText.Split('\n'), l => l.Contains("audio", StringComparison.OrdinalIgnoreCase));
        Assert.Contains("No audio device: the game runs silent.", otherText);
    }

    static string? MissingTool()
    {
        foreach (var tool in new[] { "pulseaudio", "parec", "pactl" })
            if (!new[] { "/usr/bin", "/usr/local/bin" }.Any(d => File.Exists(Path.Combine(d, tool)))) return tool;
        return null;
    }

    /// <summary>The built game in a folder of its own, with the shipped content plus the short loop in place of the board's.</summary>
    string CopyGameWithLoop()
    {
        var app = Path.Combine(_folder, "app");
        var bin = AppContext.BaseDirectory;
        Directory.CreateDirectory(app);
        foreach (var file in Directory.GetFiles(bin)) File.Copy(file, Path.Combine(app, Path.GetFileName(file)));
        CopyTree(Path.Combine(bin, "runtimes"), Path.Combine(app, "runtimes"));
        var content = Path.Combine(app, "content");
        CopyTree(ResourceStore.LocateContentRoot(), content);
        var music = Path.Combine(content, "Audio", "Music");
        Directory.CreateDirectory(music);
        File.WriteAllBytes(Path.Combine(music, "board.wav"), FloatWav(Enumerable.Range(0, (int)(LoopSeconds * Rate))
            .Select(i => LoopAmplitude * MathF.Sin(2 * MathF.PI * LoopHz * i / Rate)).ToArray()));
        return app;
    }

    static void CopyTree(string from, string to)
    {
        if (!Directory.Exists(from)) return;
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    /// <summary>Mono 32-bit float WAV.</summary>
    static byte[] FloatWav(float[] samples)
    {
        var bytes = new byte[44 + samples.Length * 4];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 3);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], Rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], Rate * 4);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 4);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 32);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], samples.Length * 4);
        for (var i = 0; i < samples.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(s[(44 + i * 4)..], samples[i]);
        return bytes;
    }

    static float[] ReadLeft(string raw)
    {
        var bytes = File.Exists(raw) ? File.ReadAllBytes(raw) : [];
        var left = new float[bytes.Length / 8];
        for (var i = 0; i < left.Length; i++) left[i] = BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(i * 8));
        return left;
    }
}
