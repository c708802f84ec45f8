/*
 * Checks the text codes players use to pass levels around. Encode packs a level behind the BM1.
 * prefix as URL-friendly base64 of a length header and deflated text, and Decode undoes that, runs
 * the loader and gives the level the name it is handed. Good codes are compared level by level,
 * while a table of damaged ones checks that Decode answers with a fitting message and no level.
 */
using System.Numerics;
using BlobMerge.Testing;
using Sorvelle;

namespace BlobMerge.Game.Tests.Editor;

public sealed class ShareCodeTests : IDisposable
{
    readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_shipped_level_goes_through_a_code_and_comes_back_the_same_and_short()
    {
        var level = LevelTemplateLoader.Load("Levels/Level_049")!;

        var code = ShareCode.Encode(level);
        // Whitespace around a code is common after pasting, so Decode has to accept it.
        var back = ShareCode.Decode(" \n" + code + "\n", "My_shared");

        Assert.StartsWith("BM1.", code);
        Assert.True(code.Length < LevelTemplateWriter.Write(level).Length, $"the code ({code.Length}) is longer than the file");
        Assert.Null(back.problem);
        LevelComparison.AssertSameLevel(level, back.level!);
        Assert.Equal("My_shared", back.level!.name);
    }

    [Fact]
    public void The_code_in_the_docs_made_by_another_deflater_reads_as_its_pair_of_bubbles()
    {
        var read = ShareCode.Decode("BM1.ngAAAEqmQpqrVsrOzEtRslJKSS3OTM9LTVHSUSpJLEpPLfFNBZJhiTmlqUpWRjpKBYk5qSUlQLZSAIRVrO-ck1hcnJkM1JFUmpSUk1qsZBVdrVSQX5xZkpmfB-ToGuiZ6gBxrI5SLpJphrU6KMpwqYqtBQA", "My_docs");

        // Deflaters may pack the same text into different bytes, so the test checks the level that
        // comes out and not the code's letters.
        Assert.Null(read.problem);
        Assert.Equal([new Vector2(-0.5f, 0.5f), new Vector2(0.5f, 0.5f)], read.level!.bubbles.Select(b => b.position));
        Assert.Equal(2, read.level.targetMergeValue);
    }

    /// <summary>A code whose header claims <paramref name="claimed"/> bytes, whatever the deflated text holds.</summary>
    static string Lying(string text, int claimed)
    {
        // The first four characters are the BM1. prefix, which is not part of the base64 body.
        var real = Convert.FromBase64String(Base64(ShareCode.EncodeText(text)[4..]));
        // The claimed size overwrites the first four bytes, and the deflated data after them stays
        // intact.
        BitConverter.GetBytes(claimed).CopyTo(real, 0);
        return "BM1." + Convert.ToBase64String(real).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    static string Base64(string body)
    {
        var b = body.Replace('-', '+').Replace('_', '/');
        // Base64 needs a length divisible by 4: 10 characters get 2 signs of padding, and the
        // outer remainder turns 4 into 0 when the length already fits.
        return b.PadRight(b.Length + (4 - b.Length % 4) % 4, '=');
    }

    public static TheoryData<string, string?, string> BadCodes()
    {
        var good = "";
        using (new TestHost()) good = ShareCode.Encode(LevelTemplateLoader.Load("Levels/Level_001")!);
        // The header promises 200 bytes but the data inflates to 5,000,000, so Decode cannot rely
        // on the claim alone.
        var bomb = Lying(new string(' ', 5_000_000), 200);
        // The cases fail at different depths: some at the prefix or length, some at the packed
        // data, and the last two unpack well and are refused by the loader, whose message has to
        // come through. The changed letter swaps A for B or anything else for A, so it always
        // differs.
        return new TheoryData<string, string?, string>
        {
            { "empty clipboard", null, "holds no level code" },
            { "blank", "   ", "holds no level code" },
            { "truncated", good[..(good.Length / 2)], "damaged or cut off" },
            { "not base64", "BM1.!!!!", "damaged or cut off" },
            { "wrong version", "BM7." + good[4..], "BM7" },
            { "no prefix", good[4..], "not a level code" },
            { "ten megabytes of text", new string('A', 10 * 1024 * 1024), "too long" },
            { "an inflation bomb", bomb, "damaged or cut off" },
            { "a text too big for a level", ShareCode.EncodeText(new string(' ', 1_000_000)), "damaged or cut off" },
            { "a changed letter", good[..^3] + (good[^3] == 'A' ? 'B' : 'A') + good[^2..], "damaged or cut off" },
            { "huge numbers", ShareCode.EncodeText("""{"kind": "designed", "targetMergeValue": 1e400, "bubbles": [{"position": [1e39, 1]}]}"""), "targetMergeValue" },
            { "a refused level", ShareCode.EncodeText("""{"kind": "designed", "targetMergeValue": 2}"""), "holds no bubble" },
        };
    }

    [Theory]
    [MemberData(nameof(BadCodes))]
    public void A_bad_code_gets_a_clear_message(string what, string? code, string message)
    {
        var read = ShareCode.Decode(code, "My_shared");

        Assert.True(read.level is null, what);
        Assert.Contains(message, read.problem);
    }
}
