/*
 * Writes one playable and one faulty level file, passes each to a headless run with --play-level,
 * and compares how the runs end: the first starts a level and exits 0, the second exits 2 with the
 * reason.
 */
namespace BlobMerge.App.Tests;

/// <summary>--play-level and --edit from the command line, headless.</summary>
public sealed class PlayLevelOptionTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "blobmerge-play-level", Guid.NewGuid().ToString("N"));

    public PlayLevelOptionTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_level_file_plays_under_its_own_name_and_a_bad_one_stops_before_the_run_with_its_reason()
    {
        var good = Path.Combine(_folder, "pair.json");
        File.WriteAllText(good, """{"kind": "designed", "targetMergeValue": 2, "bubbles": [{"position": [-0.5, 0.5]}, {"position": [0.5, 0.5]}]}""");
        // This file is valid JSON but has no bubbles entry, so the refusal comes from checking the
        // level, not from parsing.
        var bad = Path.Combine(_folder, "bad.json");
        File.WriteAllText(bad, """{"kind": "designed", "targetMergeValue": 2}""");
        var data = Path.Combine(_folder, "data");

        var played = GameProcess.Run(window: false, "--headless", "--frames", "180", "--data-dir", data, "--play-level", good);
        // Its own data folder matters: the first run has already created the other one, which
        // would make the last check meaningless.
        var refused = GameProcess.Run(window: false, "--headless", "--frames", "10", "--data-dir", Path.Combine(_folder, "other"), "--play-level", bad);

        Assert.True(played.ExitCode == 0, played.Output);
        Assert.Contains("[GameManager] Start Level", played.Output);
        Assert.Equal(2, refused.ExitCode);
        Assert.Contains("--play-level: bubbles holds no bubble", refused.Output);
        Assert.False(Directory.Exists(Path.Combine(_folder, "other")), "a refused run touched its data folder");
    }
}
