namespace BlobMerge.Engine;

/// <summary>The volume groups the player controls separately.</summary>
public enum AudioGroup
{
    Effects,
    Music,
}
