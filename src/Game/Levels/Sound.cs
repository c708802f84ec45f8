namespace Sorvelle;

/// <summary>The board's sound keys.</summary>
public enum Sound
{
    Merged = 0,
    Tapped = 1,
    LastMerged = 2,
    LevelComplete = 3,
}
