namespace BlobMerge.Engine.Tests;

public class JsonRecordTests
{
    public class Sample
    {
        public int savedLevelIndex = 1;
        public string name = "default";
        public List<string> tags = new() { "x" };
        public int? optional;
        public float ratio = 0.5f;
    }

    [Fact]
    public void FieldsAreWrittenByNameInDeclarationOrderOnOneLine()
    {
        var json = JsonRecord.Serialize(new Sample { savedLevelIndex = 4, ratio = 1.25f });
        Assert.Equal("{\"savedLevelIndex\":4,\"name\":\"default\",\"tags\":[\"x\"],\"ratio\":1.25}", json);
    }

    [Fact]
    public void MissingKeysKeepDefaultsAndUnknownKeysAreIgnored()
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
    public void BrokenTextIsReportedNotThrown(string text)
    {
        using var log = new Logger { WriteToConsole = false };
        var messages = new List<LogMessage>();
        log.MessageLogged += messages.Add;
        Assert.False(JsonRecord.TryDeserialize<Sample>(text, out var value, log));
        Assert.Equal(1, value.savedLevelIndex);
        Assert.Single(messages);
    }
}
