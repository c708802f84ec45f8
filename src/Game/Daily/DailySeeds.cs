namespace Sorvelle;

/// <summary>
/// The seeds a date's level is generated from: a fixed mix of the date's day number and the attempt, so
/// every copy of the game, on every machine, derives the same seeds for the same date.
/// </summary>
public static class DailySeeds
{
    const ulong Salt = 0xB10B_4E26_DA11_7001UL;

    public static int Seed(DateOnly date, int attempt)
    {
        var x = Salt ^ ((ulong)(uint)date.DayNumber << 16) ^ (uint)attempt;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        x ^= x >> 31;
        // Positive, so a seed reads the same in a log, a record and on the command line.
        return (int)(x & 0x7FFF_FFFF);
    }
}
