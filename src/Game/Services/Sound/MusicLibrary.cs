using BlobMerge.Engine;

namespace Olvane;

/// <summary>The music loops, synthesised on a worker the first time a scene asks for one.</summary>
public static class MusicLibrary
{
    /// <summary>The sound manager's clip folder for music.</summary>
    public const string Folder = "Music";

    public static void Register(ResourceStore resources) =>
        resources.RegisterBackgroundProvider(Folder, path =>
        {
            var name = path[(Folder.Length + 1)..];
            return MusicTheme.Find(name) is { } theme
                ? AudioClip.Create(name, MusicSynthesizer.Render(theme), 1, MusicSynthesizer.SampleRate)
                : null;
        });
}
