namespace Olvane;

/// <summary>
/// What one music loop is made of: tempo, length, key, a chord per two bars, and how busy its plucked
/// melody and bass are. The notes are offsets in semitones from the key's root.
/// </summary>
public sealed record MusicTheme(
    string Name,
    float Bpm,
    int Bars,
    int Root,
    int[][] Chords,
    float PluckDensity,
    bool OffbeatBass,
    uint Seed)
{
    public const int BeatsPerBar = 4;
    public const int BarsPerChord = 2;

    public float SecondsPerBeat => 60f / Bpm;
    public float Seconds => Bars * BeatsPerBar * SecondsPerBeat;

    /// <summary>The game's three loops: a bright walk for the map, a calm one for the board, a bouncy one for the town.</summary>
    public static readonly IReadOnlyList<MusicTheme> All =
    [
        new("level_select", 84f, 24, 60,
            [[0, 4, 7, 11], [-3, 4, 7, 12], [-7, 5, 9, 12], [-5, 2, 7, 11]],
            PluckDensity: 0.55f, OffbeatBass: false, Seed: 11),
        new("board", 72f, 24, 53,
            [[0, 7, 9, 16], [-3, 5, 9, 12], [-7, 5, 9, 14], [-5, 5, 7, 14]],
            PluckDensity: 0.3f, OffbeatBass: false, Seed: 23),
        new("town", 96f, 32, 55,
            [[0, 4, 7, 12], [-5, 2, 7, 11], [-3, 4, 9, 12], [-7, 5, 9, 12]],
            PluckDensity: 0.7f, OffbeatBass: true, Seed: 37),
    ];

    public static MusicTheme? Find(string name) => All.FirstOrDefault(t => t.Name == name);
}
