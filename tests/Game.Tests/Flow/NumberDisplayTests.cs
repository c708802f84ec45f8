using BlobMerge.Testing;
using Sorvelle;
using DisplayType = Sorvelle.DebugParameters.DisplayType;

namespace BlobMerge.Game.Tests.Flow;

public sealed class NumberDisplayTests : IDisposable
{
    // The display settings live on the host, so each case starts from the defaults of its own.
    readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// In the unit display a value above the threshold splits into tens and a remainder: the tens
    /// choose the unit and the remainder is the power of two before it. 19 is one ten and 9, so
    /// 512K; 35 is three tens and 5, so 32G. After 109, 512Q, the units run out. In letters, 52 is
    /// 1 × 26 + 26, so AZ, and 703 is 676 + 26 + 1, so AAA.
    /// </summary>
    [Theory]
    // Powers of two: exact up to 2^63, 0 below zero, saturated from 64 on.
    [InlineData(DisplayType.指数, 13, 0, "1")]
    [InlineData(DisplayType.指数, 13, 1, "2")]
    [InlineData(DisplayType.指数, 13, 10, "1024")]
    [InlineData(DisplayType.指数, 13, 63, "9223372036854775808")]
    [InlineData(DisplayType.指数, 13, 64, "18446744073709551615")]
    [InlineData(DisplayType.指数, 13, 1000, "18446744073709551615")]
    [InlineData(DisplayType.指数, 13, -1, "0")]
    [InlineData(DisplayType.指数, 13, int.MinValue, "0")]
    // Doubling and the plain value.
    [InlineData(DisplayType.足算, 13, 3, "6")]
    [InlineData(DisplayType.足算, 13, -4, "-8")]
    [InlineData(DisplayType.純粋な足し算, 13, 3, "3")]
    [InlineData(DisplayType.純粋な足し算, 13, -12345, "-12345")]
    [InlineData(DisplayType.純粋な足し算, 13, 1234567, "1234567")]
    // Binary units with the default threshold.
    [InlineData(DisplayType.単位, 13, 0, "1")]
    [InlineData(DisplayType.単位, 13, 10, "1024")]
    [InlineData(DisplayType.単位, 13, 13, "8192")]
    [InlineData(DisplayType.単位, 13, 14, "16K")]
    [InlineData(DisplayType.単位, 13, 19, "512K")]
    [InlineData(DisplayType.単位, 13, 20, "1M")]
    [InlineData(DisplayType.単位, 13, 35, "32G")]
    [InlineData(DisplayType.単位, 13, 100, "1Q")]
    [InlineData(DisplayType.単位, 13, 109, "512Q")]
    [InlineData(DisplayType.単位, 13, 110, "Inf.")]
    [InlineData(DisplayType.単位, 13, int.MaxValue, "Inf.")]
    [InlineData(DisplayType.単位, 13, -1, "Inf.")]
    [InlineData(DisplayType.単位, 13, -25, "Inf.")]
    // Threshold 0: 1 goes through the unit branch with an empty unit, 0 through the plain branch.
    [InlineData(DisplayType.単位, 0, 1, "2")]
    [InlineData(DisplayType.単位, 0, 0, "1")]
    [InlineData(DisplayType.単位, 0, 10, "1K")]
    // Thresholds above 30: the plain branch stays exact instead of overflowing 32 bits.
    [InlineData(DisplayType.単位, 40, 31, "2147483648")]
    [InlineData(DisplayType.単位, 70, 63, "9223372036854775808")]
    [InlineData(DisplayType.単位, 70, 64, "18446744073709551615")]
    // Letters: bijective base 26.
    [InlineData(DisplayType.アルファベット, 13, 0, "")]
    [InlineData(DisplayType.アルファベット, 13, -3, "")]
    [InlineData(DisplayType.アルファベット, 13, 1, "A")]
    [InlineData(DisplayType.アルファベット, 13, 25, "Y")]
    [InlineData(DisplayType.アルファベット, 13, 26, "Z")]
    [InlineData(DisplayType.アルファベット, 13, 27, "AA")]
    [InlineData(DisplayType.アルファベット, 13, 52, "AZ")]
    [InlineData(DisplayType.アルファベット, 13, 53, "BA")]
    [InlineData(DisplayType.アルファベット, 13, 702, "ZZ")]
    [InlineData(DisplayType.アルファベット, 13, 703, "AAA")]
    [InlineData(DisplayType.アルファベット, 13, int.MaxValue, "FXSHRXW")]
    // A display type outside the enumeration renders as a power.
    [InlineData((DisplayType)7, 13, 5, "32")]
    [InlineData((DisplayType)(-1), 13, 64, "18446744073709551615")]
    public void MergeValueToDisplayText_renders_each_display_type(DisplayType type, ulong threshold, int mergeValue, string expected)
    {
        // The threshold matters only to the unit display; the other types get 13 as a filler.
        new DebugParameters { 表示形式 = type, 単位表示の切替桁 = threshold }.SetAsGlobal();

        Assert.Equal(expected, IGameRule.MergeValueToDisplayText(mergeValue));
    }

    /// <summary>
    /// 14 lies above the default threshold and still reads 16384, which shows that the default type
    /// is the power and not the unit display.
    /// </summary>
    [Theory]
    [InlineData(10, "1024")]
    [InlineData(14, "16384")]
    public void Without_scene_parameters_merge_values_read_as_powers_of_two(int mergeValue, string expected)
    {
        new DebugParameters().SetAsGlobal();

        Assert.Equal(expected, IGameRule.MergeValueToDisplayText(mergeValue));
    }

    /// <summary>
    /// The threshold itself still belongs to the plain side: 13 gives 8192, and 14 is the first
    /// value with a unit.
    /// </summary>
    [Theory]
    [InlineData(13, "8192")]
    [InlineData(14, "16K")]
    public void The_unit_display_switches_to_letters_after_13_unless_told_otherwise(int mergeValue, string expected)
    {
        new DebugParameters { 表示形式 = DisplayType.単位 }.SetAsGlobal();

        Assert.Equal(expected, IGameRule.MergeValueToDisplayText(mergeValue));
    }
}
