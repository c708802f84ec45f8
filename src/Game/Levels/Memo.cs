/*
 * Keeps a message type and note bytes in public fields, which the IMemoSerializable properties
 * read and write.
 */
using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>A note an author attaches to a scene object.</summary>
public sealed class Memo : Component, IMemoSerializable
{
    public IMemoSerializable.MessageType _messageType;
    public byte[] _text = [];

    public IMemoSerializable.MessageType messageType
    {
        get => _messageType;
        set => _messageType = value;
    }

    public byte[] TextBytesForEditorMemo
    {
        get => _text;
        // Null is stored as an empty array.
        set => _text = value ?? [];
    }
}
