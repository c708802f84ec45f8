namespace Sorvelle;

/// <summary>An author's note carried by a data asset or scene object; nothing reads it at run time.</summary>
public interface IMemoSerializable
{
    public enum MessageType
    {
        Info = 0,
        Warning = 1,
        Error = 2,
        None = 3,
    }

    MessageType messageType { get; set; }
    byte[] TextBytesForEditorMemo { get; set; }
}
