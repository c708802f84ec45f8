using System.IO.Compression;
using System.Text;

namespace Sorvelle;

/// <summary>
/// A level as a short text to paste anywhere: "BM1." and the template text, deflated, in URL-safe
/// base64. Reading one is bounded at every step (the code's length, the inflated size), so a pasted
/// novel or a crafted bomb is refused with a message instead of filling the memory.
/// </summary>
public static class ShareCode
{
    public const string Prefix = "BM";
    public const int Version = 1;
    public const int MaxCodeLength = 64 * 1024;

    static string Head => Prefix + Version + ".";

    public static string Encode(LevelTemplate level)
    {
        var bytes = Encoding.UTF8.GetBytes(LevelTemplateWriter.Write(level with { verdict = null }));
        using var packed = new MemoryStream();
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
        try
        {
            using var inflate = new DeflateStream(new MemoryStream(packed), CompressionMode.Decompress);
            var bytes = new byte[PlayerLevels.MaxFileBytes + 1];
            var total = 0;
            for (int read; total < bytes.Length && (read = inflate.Read(bytes, total, bytes.Length - total)) > 0;) total += read;
            if (total > PlayerLevels.MaxFileBytes) return null;
            return BlobMerge.Engine.SafeFile.DecodeUtf8(bytes[..total]);
        }
        catch (InvalidDataException) { return null; }
    }
}
