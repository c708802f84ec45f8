using BlobMerge.Engine;

namespace Olvane;

/// <summary>The music loops, synthesised on a worker the first time a scene asks for one.</summary>
public static class MusicLibrary
{
    /// <summary>The sound manager's clip folder; music lies in its "Music" folder.</summary>
    public const string SoundRoot = "Audio";
    public const string Folder = SoundRoot + "/Music";

    /// <summary>A theme's clip name as the sound manager asks for it (relative to <see cref="SoundRoot"/>).</summary>
    public static string ClipName(string theme) => "Music/" + theme;

    public static void Register(ResourceStore resources) =>
        resources.RegisterBackgroundProvider(Folder, path =>
        {
            var name = path[(Folder.Length + 1)..];
            return MusicTheme.Find(name) is { } theme
                ? AudioClip.Create(name, MusicSynthesizer.Render(theme), 1, MusicSynthesizer.SampleRate)
                : null;
        });
}
