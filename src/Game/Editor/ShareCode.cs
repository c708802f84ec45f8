using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Sorvelle;

/// <summary>
/// A level as a short text to paste anywhere: "BM1." and, in URL-safe base64, the template text's length
/// and checksum and the text (compact JSON) deflated. Reading one is bounded at every step (the code's
/// length, the inflated size), so a pasted novel or a crafted bomb is refused with a message instead of
/// filling the memory.
/// </summary>
public static class ShareCode
{
    public const string Prefix = "BM";
    public const int Version = 1;
    public const int MaxCodeLength = 64 * 1024;

    static string Head => Prefix + Version + ".";

    public static string Encode(LevelTemplate level)
    {
        // The file's layout is for people; a code needs only the data.
        return EncodeText(System.Text.Json.Nodes.JsonNode.Parse(LevelTemplateWriter.Write(level with { verdict = null }))!.ToJsonString());
    }

    /// <summary>Any text as a code, whether it holds a level or not (the tests make bad codes this way).</summary>
    public static string EncodeText(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        using var packed = new MemoryStream();
        Span<byte> head = stackalloc byte[HeaderBytes];
        BinaryPrimitives.WriteInt32LittleEndian(head, bytes.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(head[4..], Checksum(bytes));
        packed.Write(head);
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) deflate.Write(bytes);
        return Head + Convert.ToBase64String(packed.ToArray()).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    /// <summary>The level a code holds, named <paramref name="templateName"/>, or a message saying what is wrong with the code.</summary>
    public static LevelFileResult Decode(string? text, string templateName)
    {
        if (text is null) return LevelFileResult.Fail(EditorTexts.CodeEmpty);
        if (text.Length > MaxCodeLength) return LevelFileResult.Fail(EditorTexts.CodeTooLong(MaxCodeLength));
        var code = string.Concat(text.Where(c => !char.IsWhiteSpace(c)));
        if (code.Length == 0) return LevelFileResult.Fail(EditorTexts.CodeEmpty);
        var dot = code.IndexOf('.');
        if (!code.StartsWith(Prefix, StringComparison.Ordinal) || dot < 0) return LevelFileResult.Fail(EditorTexts.CodeNotALevel);
        if (code[..(dot + 1)] != Head) return LevelFileResult.Fail(EditorTexts.CodeOtherVersion(code[..dot], Prefix + Version));
        if (Unpack(code[(dot + 1)..]) is not { } json) return LevelFileResult.Fail(EditorTexts.CodeDamaged);
        return PlayerLevels.Parse(templateName, json);
    }

    static string? Unpack(string body)
    {
        var base64 = body.Replace('-', '+').Replace('_', '/');
        base64 = base64.PadRight(base64.Length + (4 - base64.Length % 4) % 4, '=');
        byte[] packed;
        try { packed = Convert.FromBase64String(base64); }
        catch (FormatException) { return null; }
        if (packed.Length < HeaderBytes) return null;
        var length = BinaryPrimitives.ReadInt32LittleEndian(packed);
        if (length < 0 || length > PlayerLevels.MaxFileBytes) return null;
        try
        {
            using var inflate = new DeflateStream(new MemoryStream(packed, HeaderBytes, packed.Length - HeaderBytes), CompressionMode.Decompress);
            // One byte more than the code says: a longer text is as damaged as a shorter one.
            var bytes = new byte[length + 1];
            var total = 0;
            for (int read; total < bytes.Length && (read = inflate.Read(bytes, total, bytes.Length - total)) > 0;) total += read;
            // A cut-off code inflates to a shorter text without complaint; the length and checksum catch it.
            if (total != length || Checksum(bytes.AsSpan(0, total)) != BinaryPrimitives.ReadUInt32LittleEndian(packed.AsSpan(4))) return null;
            return BlobMerge.Engine.SafeFile.DecodeUtf8(bytes[..total]);
        }
        catch (InvalidDataException) { return null; }
    }

    /// <summary>The text's length and a checksum of it, ahead of the deflated text.</summary>
    const int HeaderBytes = 8;

    /// <summary>32-bit FNV-1a: enough to tell a damaged code from a good one, not a guard against forgery (the loader is).</summary>
    static uint Checksum(ReadOnlySpan<byte> bytes)
    {
        var hash = 2166136261u;
        foreach (var b in bytes) hash = (hash ^ b) * 16777619u;
        return hash;
    }
}
