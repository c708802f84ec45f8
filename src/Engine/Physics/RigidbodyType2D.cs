namespace BlobMerge.Engine;

public enum RigidbodyType2D
{
    /// <summary>Simulated: gravity, contacts, impulses.</summary>
    Dynamic,

    /// <summary>Moved only by its transform; ignores gravity and impulses, reads zero velocity.</summary>
    Kinematic,
}
