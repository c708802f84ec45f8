namespace Sorvelle;

/// <summary>Retry counter of one level, keyed by the level object's name. <see cref="failedCount"/> is kept for the stored form only.</summary>
public sealed class UserLevelData
{
    public string levelName = "";
    public int failedCount;
    public int retriedCount;
}
