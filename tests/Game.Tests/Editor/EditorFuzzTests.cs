using System.Text;
using BlobMerge.Engine;
using BlobMerge.Testing;
using Sorvelle;

namespace BlobMerge.Game.Tests.Editor;

/// <summary>
/// Damaged level files and level codes, mutated as the fuzzer damages content: none may throw, each is
/// refused with a message or read as a level that saves and reads back as itself.
/// </summary>
public sealed class EditorFuzzTests : IDisposable
{
    const int Cases = 300;
    readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Damaged_level_files_and_codes_are_refused_with_a_message_or_read_whole()
    {
        var random = new Random(20270105);
        var folder = PlayerLevels.Folder(_host.Host);
        Directory.CreateDirectory(folder);
        var sources = Directory.GetFiles(Path.Combine(_host.Host.Options.ContentRoot, LevelModel.TemplateDirPath), "*.json").Order(StringComparer.Ordinal).ToArray();
        var refused = 0;
        for (var i = 0; i < Cases; i++)
        {
            var source = sources[random.Next(sources.Length)];
            var damaged = Fuzzer.DamageText(File.ReadAllBytes(source), random);
            var path = Path.Combine(folder, $"case{i}.json");
            File.WriteAllBytes(path, damaged);
            // Every other case packs the damaged text as a code, so that the damage reaches the loader rather than the code's frame.
            var asCode = i % 2 == 0 ? ShareCode.EncodeText(Encoding.Latin1.GetString(damaged)) : Encoding.Latin1.GetString(damaged);

            foreach (var (what, read) in new[] { ("file", PlayerLevels.Read(path)), ("code", ShareCode.Decode(asCode, "My_case")) })
            {
                var context = $"case {i} ({what} from {Path.GetFileName(source)})";
                if (read.level is null)
                {
                    Assert.False(string.IsNullOrWhiteSpace(read.problem), context);
                    refused++;
                    continue;
                }
                var copy = Path.Combine(folder, "copy.json");
                Assert.True(PlayerLevels.Save(copy, read.level) is null, context);
                LevelComparison.AssertSameLevel(read.level, PlayerLevels.Read(copy).level!);
            }
        }
        Assert.True(refused > Cases / 2, $"only {refused} of {2 * Cases} damaged inputs were refused: the mutations hardly damage");
        Assert.DoesNotContain(_host.Messages, m => m.Type == LogType.Exception);
    }
}
