using BlobMerge.Engine;

namespace Olvane;

/// <summary>
/// The music loops, built on a worker the first time a scene asks for one: synthesised, unless the content
/// folder holds a recorded loop of that name ("Audio/Music/board.wav" or ".ogg"), which plays instead.
/// </summary>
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
            if (Recorded(resources, path, name) is { } recorded) return recorded;
            return MusicTheme.Find(name) is { } theme
                ? AudioClip.Create(name, MusicSynthesizer.Render(theme), 1, MusicSynthesizer.SampleRate)
                : null;
        });

    static AudioClip? Recorded(ResourceStore resources, string path, string name)
    {
        foreach (var extension in new[] { ".wav", ".ogg" })
        {
            if (resources.FindFile(path + extension) is not { } file) continue;
            try
            {
                return AudioClipLoader.Decode(name, extension, File.ReadAllBytes(file));
            }
            catch (Exception e) when (e is InvalidDataException or NotSupportedException or IOException or UnauthorizedAccessException)
            {
                resources.Log.Error($"Cannot play the recorded loop '{file}' ({e.Message}); the synthesised one plays instead.");
            }
        }
        return null;
    }
}
