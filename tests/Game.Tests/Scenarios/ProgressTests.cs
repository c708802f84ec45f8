/*
 * Plays the game on a data folder and checks what the stored progress record holds afterwards. The
 * restart tests dispose the first GameFixture, then start a TestHostWithGame on the same folder,
 * so Common.gameData must come back from disk. The other tests damage the record before the start,
 * block the folder while the game runs, or start from an absurd level index. Tests that name their
 * own folder delete it in a finally block, after the hosts declared inside the try are disposed.
 */
using BlobMerge.Engine;
using Sorvelle;

namespace BlobMerge.Game.Tests.Scenarios;

public class ProgressTests
{
    [Fact]
    public void A_cleared_level_advances_the_index_earns_three_stars_and_survives_a_restart()
    {
        var folder = Path.Combine(Path.GetTempPath(), "blobmerge-progress", Guid.NewGuid().ToString("N"));
        try
        {
            // The inner block disposes the first run before the restart below; otherwise two hosts
            // would hold the same folder at once.
            using (var g = new GameFixture(dataFolder: folder))
            {
                g.WaitUntilPlayable();
                g.Tap(g.ValidBalls.First());
                g.StepUntil(() => g.Manager.state == IGameRule.State.Complete, 5f, "the completion");
                // The stars are booked separately from the state change, so they get their own
                // wait after Complete.
                g.StepUntil(() => Common.gameData.ownedStarQuantity == 3, 2f, "the stars");
                Assert.Equal(1, Common.gameData.savedLevelIndex);
            }
            using var restarted = new TestHostWithGame(folder);
            Assert.Equal(1, Common.gameData.savedLevelIndex);
            Assert.Equal(3, Common.gameData.ownedStarQuantity);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void Retries_are_counted_per_level_and_persist()
    {
        var folder = Path.Combine(Path.GetTempPath(), "blobmerge-progress", Guid.NewGuid().ToString("N"));
        try
        {
            using (var g = new GameFixture(dataFolder: folder, board: Boards.Designed(9, Boards.Row(2, 1))))
            {
                for (var retry = 1; retry <= 2; retry++)
                {
                    // Pressing retry sets the level up again, so the second pass must wait until
                    // the board can be played before it presses.
                    g.WaitUntilPlayable();
                    g.Manager.OnClickedRetryButton();
                    g.StepUntil(() => Common.gameData.GetRetriedCountOfLevel("Level_001") == retry, 2f, "the retry record");
                }
            }
            using var restarted = new TestHostWithGame(folder);
            Assert.Equal(2, Common.gameData.GetRetriedCountOfLevel("Level_001"));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void A_damaged_progress_record_starts_fresh_with_a_log_line_and_the_game_plays()
    {
        var folder = Path.Combine(Path.GetTempPath(), "blobmerge-progress", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // The outer JSON is valid and its Prefs_GameData string is cut off in the middle: the
        // store can be read, but the record inside it cannot.
        File.WriteAllText(Path.Combine(folder, PreferencesStore.FileName), "{\"Prefs_GameData\":\"{\\\"savedLevelIndex\\\":\\\"x\"}");
        try
        {
            using var g = new GameFixture(dataFolder: folder);
            g.WaitUntilPlayable();
            Assert.Contains(g.Test.Messages, m => m.Type == LogType.Error && m.Text.Contains("Prefs_GameData"));
            Assert.Equal(0, Common.gameData.savedLevelIndex);
            // The unreadable text is kept unchanged under a second key, so starting fresh does not
            // destroy it.
            Assert.Equal("{\"savedLevelIndex\":\"x", g.Host.Prefs.GetString(Common.DamagedGameDataKey));
            Assert.Empty(g.Test.Exceptions);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void While_saves_fail_the_player_sees_a_notice_that_goes_once_a_save_works()
    {
        using var g = new GameFixture();
        g.WaitUntilPlayable();
        var notice = g.Host.Scenes.FindObjectOfType<GameKit.Scripts.Views.Ui.SaveFailureNotice>()!;
        Assert.False(notice.shown);

        // Nothing can be made in the data folder, as on a full or read-only disk: a file takes its place.
        var folder = g.Host.Prefs.Folder;
        // Moved, not deleted, so that the real folder can be put back below.
        Directory.Move(folder, folder + ".away");
        File.WriteAllText(folder, "not a folder");
        Common.gameData.EarnStar(3);
        g.Step();
        Assert.True(notice.shown);
        // The failed save does not cost the player the stars in memory.
        Assert.Equal(3, Common.gameData.ownedStarQuantity);

        File.Delete(folder);
        Directory.Move(folder + ".away", folder);
        Common.Save();
        g.Step();
        Assert.False(notice.shown);
    }

    /// <summary>
    /// The extremes catch careless arithmetic: int.MinValue has no positive counterpart, and adding
    /// one to int.MaxValue overflows.
    /// </summary>
    [Theory]
    [InlineData(-5)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void A_level_index_no_player_can_reach_still_plays_a_level(int savedLevelIndex)
    {
        using var g = new GameFixture(levelIndex: savedLevelIndex);
        g.WaitUntilPlayable();
        Assert.NotEmpty(g.ValidBalls);
        Assert.Empty(g.Test.Exceptions);
    }

    /// <summary>A second process start on the same data folder: a fresh host and the game's stored record.</summary>
    sealed class TestHostWithGame(string folder) : IDisposable
    {
        readonly BlobMerge.Testing.TestHost _host = new(dataFolder: folder);
        public void Dispose() => _host.Dispose();
    }
}
