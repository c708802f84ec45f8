namespace BlobMerge.Engine;

public enum FileKind
{
    Missing,
    Regular,
    Directory,
    /// <summary>A FIFO, device, socket or anything else that is not a plain file.</summary>
    Special,
    /// <summary>A symbolic link, told apart only when links are not followed.</summary>
    Link,
}
