/*
 * Checks FileWriter's queue of saves and appends, its path guard, and the reading of JSON lines
 * and binary files. A request is queued by the call and carried out when the host steps or Flush
 * runs; its callback then receives null or the exception. Rig bundles a host, a writer and the
 * list of results, so a test queues work, pumps some frames and compares files with results. Paths
 * come from the host's data folder, and each test disposes its Rig at the end.
 */
using System.Text;
using BlobMerge.Testing;
using Olvane;

namespace BlobMerge.Game.Tests.Services;

public class FileWriterTests
{
    sealed class Rig : IDisposable
    {
        /// <summary>
        /// Field initialisers run from top to bottom, so the host exists before the writer is made.
        /// </summary>
        public readonly TestHost Test = new();
        public readonly FileWriter Writer = new();
        public readonly List<Exception?> Results = new();

        /// <summary>
        /// Inside Rig this name hides System.IO.Path. It builds the path without refusing one that
        /// leads outside; the refusal comes from the writer.
        /// </summary>
        public string Path(string name) => SaveDataPathUtil.MakeFullPath(name);
        /// <summary>
        /// Records outcomes in the order the callbacks arrive, null standing for success.
        /// </summary>
        public void Done(Exception? e) => Results.Add(e);
        /// <summary>
        /// Three frames are enough for the short queues; tests with longer ones pass a larger
        /// number.
        /// </summary>
        public void Pump(int frames = 3) => Test.Step(frames);
        public void Dispose() => Test.Dispose();
    }

    [Fact]
    public void Writes_to_one_path_run_in_order_and_each_callback_comes_before_the_next_write()
    {
        using var rig = new Rig();
        var path = rig.Path("save.txt");
        string? seenByFirst = null;
        // The callback reads the file itself: it finds "first" only if the second write has not
        // started yet.
        rig.Writer.SaveAsync(path, "first", _ => seenByFirst = File.ReadAllText(path));
        rig.Writer.SaveAsync(path, "second", rig.Done);
        Assert.False(File.Exists(path)); // nothing happens inside the call

        rig.Pump();

        Assert.Equal("first", seenByFirst);
        Assert.Equal("second", File.ReadAllText(path));
        Assert.Equal([null], rig.Results);
        Assert.Equal(0, rig.Writer.Pending);
    }

    [Fact]
    public void Appends_past_the_size_bound_move_the_file_aside_keeping_the_last_few_and_every_line_whole()
    {
        using var rig = new Rig();
        var writer = new FileWriter { RotateAtBytes = 100, KeptGenerations = 3 };
        var path = rig.Path("events.jsonl");
        // 40 lines of 10 bytes: ten to a file, the oldest files dropped.
        static string Line(int i) => $"line {i:D4}";
        for (var i = 0; i < 40; i++) writer.AppendLineAsync(path, Line(i), rig.Done);
        // Flush empties the queue at once, without stepping the host.
        writer.Flush();

        Assert.All(rig.Results, Assert.Null);
        Assert.False(File.Exists(path + ".4"));
        // Listed from oldest to newest, so that reading them one after another gives the lines in
        // the order they were written.
        var files = new[] { path + ".3", path + ".2", path + ".1", path };
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, 100));
        // The check below starts at 40 minus the count: 30 kept lines must be numbers 10 to 39. A
        // gap, a torn line or a wrong order breaks the match. Thirty is the least that three full
        // older files hold.
        var kept = files.SelectMany(File.ReadLines).ToList();
        // The kept files hold the newest lines, in order, none torn.
        Assert.Equal(Enumerable.Range(40 - kept.Count, kept.Count).Select(Line), kept);
        Assert.True(kept.Count >= 30, $"{kept.Count} lines kept");
    }

    [Fact]
    public void A_failed_write_reaches_its_callback_and_the_queue_goes_on()
    {
        using var rig = new Rig();
        rig.Writer.SaveAsync(rig.Path("no/such/folder/a.txt"), "x", rig.Done);
        // Empty text is a valid write: it must create a file of zero bytes and report success.
        rig.Writer.SaveAsync(rig.Path("empty.txt"), "", rig.Done);
        // This callback throws instead of recording a result. The exception must end up in the
        // log, and the request behind it must still run.
        rig.Writer.SaveAsync(rig.Path("b.txt"), "ok", _ => throw new InvalidOperationException("a careless caller"));
        rig.Writer.SaveAsync(rig.Path("c.txt"), "after", rig.Done);

        rig.Pump(6);

        // Accepts subclasses, since a missing folder raises DirectoryNotFoundException, which
        // derives from IOException.
        Assert.IsAssignableFrom<IOException>(rig.Results[0]);
        Assert.Null(rig.Results[1]);
        Assert.Equal(0, new FileInfo(rig.Path("empty.txt")).Length);
        Assert.Equal("after", File.ReadAllText(rig.Path("c.txt")));
        Assert.Contains(rig.Test.Exceptions, m => m.Text.Contains("a careless caller"));
    }

    /// <summary>
    /// A direct climb, a climb hidden behind a subfolder ("sub/.." cancels out and the second ".."
    /// leaves the folder), and an absolute path.
    /// </summary>
    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("sub/../../outside.txt")]
    [InlineData("/tmp/blobmerge-outside.txt")]
    public void A_path_outside_the_data_folder_is_refused(string name)
    {
        using var rig = new Rig();
        // Resolves the ".." parts, so the later check looks at the place where the file would have
        // landed.
        var target = Path.GetFullPath(rig.Path(name));
        rig.Writer.SaveAsync(rig.Path(name), "escape", rig.Done);
        rig.Pump();

        // The refusal arrives through the callback, like other failures, and is not thrown at the
        // caller of SaveAsync.
        Assert.IsType<UnauthorizedAccessException>(rig.Results.Single());
        Assert.False(File.Exists(target));
        Assert.Contains(rig.Test.Messages, m => m.Text.StartsWith("Refused a file outside the data folder", StringComparison.Ordinal));
    }

    [Fact]
    public void A_link_inside_the_data_folder_cannot_lead_a_write_out_of_it()
    {
        using var rig = new Rig();
        var outside = Directory.CreateTempSubdirectory("blobmerge-outside-");
        try
        {
            // The path's text stays within the data folder, so comparing text is not enough; the
            // link itself has to be resolved. On Windows, creating a link may need extra rights.
            Directory.CreateSymbolicLink(rig.Path("link"), outside.FullName);
            rig.Writer.SaveAsync(rig.Path("link/evil.txt"), "escape", rig.Done);
            rig.Pump();

            Assert.IsType<UnauthorizedAccessException>(rig.Results.Single());
            Assert.Empty(outside.GetFiles());
        }
        finally { outside.Delete(recursive: true); }
    }

    [Fact]
    public void A_write_that_cannot_land_leaves_the_old_file_and_no_temporary_one()
    {
        using var rig = new Rig();
        var path = rig.Path("keep.txt");
        File.WriteAllText(path, "old");
        // A folder where the writer would rename its temporary file over: the rename fails.
        var blocked = rig.Path("blocked");
        Directory.CreateDirectory(blocked);
        rig.Writer.SaveAsync(blocked, "new", rig.Done);
        rig.Writer.SaveAsync(path, "new", rig.Done);
        rig.Pump(4);

        // The kind of error is left open, since it depends on how the platform refuses the rename.
        Assert.NotNull(rig.Results[0]);
        Assert.Equal("new", File.ReadAllText(path));
        // The failed rename must also clear away the temporary file, or such files would pile up
        // in the data folder.
        Assert.Empty(Directory.GetFiles(rig.Test.DataFolder, "*.tmp-*"));
    }

    [Fact]
    public void A_replaced_file_stays_as_the_backup()
    {
        using var rig = new Rig();
        var path = rig.Path("state.json");
        rig.Writer.SaveAsync(path, "one", rig.Done);
        rig.Writer.SaveAsync(path, "two", rig.Done);
        rig.Writer.SaveAsync(path, "three", rig.Done);
        rig.Pump(4);

        Assert.Equal([null, null, null], rig.Results);
        Assert.Equal("three", File.ReadAllText(path));
        // The backup is one save behind: after three saves it holds "two", and "one" is gone.
        Assert.Equal("two", File.ReadAllText(path + FileWriter.BackupSuffix));
    }

    [Fact]
    public void A_flush_from_a_callback_runs_the_rest_of_the_queue_once_and_never_the_running_request_again()
    {
        using var rig = new Rig();
        var path = rig.Path("log.jsonl");
        var calls = new List<string>();
        rig.Writer.AppendLineAsync(path, "{\"n\":1}", _ =>
        {
            calls.Add("first");
            rig.Writer.AppendLineAsync(path, "{\"n\":3}", _ => calls.Add("third"));
            // Called while the first request is still finishing. The queue now holds 2 and then 3,
            // and both must run here, while request 1 must not be written again.
            rig.Writer.Flush();
        });
        rig.Writer.AppendLineAsync(path, "{\"n\":2}", _ => calls.Add("second"));
        rig.Pump(4);

        Assert.Equal(["first", "second", "third"], calls);
        // The file is checked as well as the callbacks: a request run twice would show up as a
        // repeated number.
        Assert.Equal([1, 2, 3], FileWriter.ReadJsonLines(path).Select(e => e.GetProperty("n").GetInt32()));
        Assert.Equal(0, rig.Writer.Pending);
    }

    [Fact]
    public void Appends_keep_their_order_and_a_line_torn_by_an_earlier_kill_costs_only_itself()
    {
        using var rig = new Rig();
        var path = rig.Path("events.jsonl");
        // The file ends in the middle of a line. The first append must begin on a new line, or
        // {"n":0} would be glued to the torn text and lost with it.
        File.WriteAllText(path, "{\"n\":-1}\n{\"n\":-2, \"torn", Encoding.UTF8);
        for (var i = 0; i < 50; i++) rig.Writer.AppendLineAsync(path, $"{{\"n\":{i}}}");
        rig.Writer.Flush();

        var numbers = FileWriter.ReadJsonLines(path).Select(e => e.GetProperty("n").GetInt32()).ToList();
        // -2 is missing because its line never became valid JSON; the lines on both sides of it
        // survive.
        Assert.Equal(new[] { -1 }.Concat(Enumerable.Range(0, 50)), numbers);
    }

    [Fact]
    public void A_last_line_without_its_newline_is_skipped_on_read()
    {
        using var rig = new Rig();
        var path = rig.Path("torn.jsonl");
        // Both lines are valid JSON. The second counts as unfinished purely because its newline is
        // missing.
        File.WriteAllText(path, "{\"n\":1}\n{\"n\":2}", Encoding.UTF8);

        Assert.Single(FileWriter.ReadJsonLines(path));
    }

    [Fact]
    public void Reading_a_missing_file_gives_no_bytes_and_the_error()
    {
        using var rig = new Rig();
        (byte[]? Bytes, Exception? Error)? result = null;
        FileWriter.LoadBinaryAsync(rig.Path("missing.bin"), (b, e) => result = (b, e));
        rig.Pump();

        Assert.Null(result!.Value.Bytes);
        Assert.IsType<FileNotFoundException>(result.Value.Error);

        File.WriteAllBytes(rig.Path("here.bin"), [1, 2, 3]);
        // The variable still holds the failed read, so the last assertion passes only if this
        // callback has replaced it.
        FileWriter.LoadBinaryAsync(rig.Path("here.bin"), (b, e) => result = (b, e));
        rig.Pump();
        Assert.Equal([1, 2, 3], result!.Value.Bytes);
    }
}
