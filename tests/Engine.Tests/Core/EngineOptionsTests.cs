namespace BlobMerge.Engine.Tests.Core;

public sealed class EngineOptionsTests
{
    [Theory]
    [InlineData("/srv/xdg", "/home/ann", "/srv/xdg/blobmerge")]
    // A relative XDG_DATA_HOME is invalid by the XDG rules: it would move the saves with the working folder.
    [InlineData("relative/data", "/home/ann", "/home/ann/.local/share/blobmerge")]
    [InlineData("", "/home/ann", "/home/ann/.local/share/blobmerge")]
    [InlineData(null, "/no/such/home", "/no/such/home/.local/share/blobmerge")]
    [InlineData(null, null, null)]
    [InlineData(null, "", null)]
    [InlineData("relative/data", "relative/home", null)]
    public void The_data_folder_comes_from_xdg_data_home_else_home_as_given_else_none(string? xdg, string? home, string? expected)
    {
        var folder = EngineOptions.DefaultDataFolder(xdg, home, out var problem);

        Assert.Equal(expected, folder);
        if (expected is null) Assert.Contains("HOME", problem);
        else Assert.Equal("", problem);
    }
}
