namespace BlobMerge.Engine;

/// <summary>The shape each particle draws as.</summary>
public enum ParticleShape
{
    Disc,

    /// <summary>A paper flake: a small rectangle that spins and flutters (shows its edge now and then).</summary>
    Flake,
}
