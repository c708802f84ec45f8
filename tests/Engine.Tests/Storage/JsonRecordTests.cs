/*
 * Pins down how records are written as JSON and how strictly the different readers treat text that
 * does not fit. Deserialize fills in what it finds, TryDeserialize turns failure into false plus
 * one log message, and Read grades the text as whole, partial or damaged and says why. The small
 * classes nested here serve as records, and their field names are the JSON keys.
 */
namespace BlobMerge.Engine.Tests.Storage;

public class JsonRecordTests
{
    public class Sample
    {
        /// <summary>
        /// The defaults here matter: the tests recognise an untouched field by them.
        /// </summary>
        public int savedLevelIndex = 1;
        public string name = "default";
        public List<string> tags = new() { "x" };
        public int? optional;
        public float ratio = 0.5f;
    }

    [Fact]
    public void Fields_are_written_by_name_in_declaration_order_on_one_line()
    {
        var json = JsonRecord.Serialize(new Sample { savedLevelIndex = 4, ratio = 1.25f });
        // The optional field is null and is left out rather than written as null.
        Assert.Equal("{\"savedLevelIndex\":4,\"name\":\"default\",\"tags\":[\"x\"],\"ratio\":1.25}", json);
    }

    [Fact]
    public void Missing_keys_keep_defaults_and_unknown_keys_are_ignored()
    {
        var s = JsonRecord.Deserialize<Sample>("{\"name\":\"n\",\"unknown\":[1,{\"a\":2}],\"optional\":7}");
        Assert.Equal("n", s.name);
        Assert.Equal(1, s.savedLevelIndex);
        Assert.Equal(new[] { "x" }, s.tags);
        Assert.Equal(7, s.optional);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"savedLevelIndex\":\"three\"}")]
    [InlineData("{\"savedLevelIndex\":1")]
    [InlineData("null")]
    public void Broken_text_is_reported_not_thrown(string text)
    {
        using var log = new Logger { WriteToConsole = false };
        var messages = new List<LogMessage>();
        log.MessageLogged += messages.Add;
        Assert.False(JsonRecord.TryDeserialize<Sample>(text, out var value, log));
        // The out value is a usable record with its defaults even on failure. The text null is
        // valid JSON but also counts as failure.
        Assert.Equal(1, value.savedLevelIndex);
        Assert.Single(messages);
    }

    public class Entry
    {
        public int id;
    }

    public class WithEntries
    {
        public int level;
        public List<Entry> entries = new();
    }

    /// <summary>
    /// Whole needs every field present and known, at any depth. A missing, unknown or null entry
    /// makes the record partial, and the problem gives its path, such as entries[0].idd. Wrong
    /// types, 2147483648 (one past the int range), a top level that is not an object and broken
    /// syntax are damage.
    /// </summary>
    [Theory]
    [InlineData("{\"level\":3,\"entries\":[{\"id\":1}]}", RecordState.Whole, "")]
    [InlineData("{\"level\":3,\"entries\":[]}", RecordState.Whole, "")]
    [InlineData("{\"entries\":[]}", RecordState.Partial, "level is missing")]
    [InlineData("{\"level\":3,\"entries\":[{\"id\":1,\"idd\":2}]}", RecordState.Partial, "entries[0].idd is not a field of Entry")]
    [InlineData("{\"level\":3,\"entries\":[{}]}", RecordState.Partial, "entries[0].id is missing")]
    [InlineData("{\"level\":3,\"entries\":null}", RecordState.Partial, "entries is null")]
    [InlineData("{\"level\":3,\"entries\":[null]}", RecordState.Partial, "entries[0] is null")]
    [InlineData("{\"level\":\"3\",\"entries\":[]}", RecordState.Damaged, "cannot be read")]
    [InlineData("{\"level\":2147483648,\"entries\":[]}", RecordState.Damaged, "cannot be read")]
    [InlineData("[3]", RecordState.Damaged, "not a record")]
    [InlineData("{\"level\":3,", RecordState.Damaged, "is not valid JSON")]
    public void A_record_reads_back_whole_partial_or_damaged(string json, RecordState state, string problem)
    {
        var read = JsonRecord.Read<WithEntries>(json);
        Assert.Equal(state, read.State);
        Assert.Contains(problem, read.Problem);
        // A partial record still carries a value, so the caller can decide whether to use it. Only
        // damage leaves it null.
        Assert.Equal(state != RecordState.Damaged, read.Value is not null);
    }

    [Fact]
    public void Numbers_a_save_could_never_write_are_damage()
    {
        // The number is valid JSON but far above the float maximum of about 3.4e38.
        Assert.Equal(RecordState.Damaged, JsonRecord.Read<Sample>("{\"ratio\":1e300}").State);
        // The brackets balance, so the text is well formed, but tags holds strings and cannot take
        // seventy nested arrays.
        var deep = new string('[', 70) + new string(']', 70);
        Assert.Equal(RecordState.Damaged, JsonRecord.Read<Sample>("{\"tags\":" + deep + "}").State);
    }
}
