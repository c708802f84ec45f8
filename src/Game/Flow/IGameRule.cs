using System.Globalization;
using System.Numerics;
using GameKit.Scripts.Models;

namespace Sorvelle;

/// <summary>
/// How levels, services and the debug menu reach the running game (the game manager implements it),
/// and the renderings of a merge value as the text on a bubble.
/// </summary>
public interface IGameRule
{
    public const string PrefsGameData = "Prefs_GameData";

    public enum State
    {
        PreGame = 0,
        Game = 1,
        Complete = 2,
        Failure = 3,
        Retry = 4,
    }

    bool isEndGame { get; }
    int levelIndex { get; }
    /// <summary>The interstitial pacing; none before the services were started.</summary>
    AdUseCase? adUseCase { get; }
    State state { get; }

    void ManualUpdate(float deltaTime);
    SoundModel<Sound>? GetSoundModel();
    void StartLevel();
    void CompleteLevel();
    void RetryLevel();
    void FailLevel();
    void OnErrorSetupLevel();
    LevelModel GetLevelModel();
    IReadOnlyList<ColorModel.Info> GetColorPallet();
    int GetMinMergeValue();
    int GetMaxMergeValue();
    Vector4 GetColorByMergeValue(int mergeValue);

    static readonly string[] BinaryPrefixUnits = ["", "K", "M", "G", "T", "P", "E", "Z", "Y", "R", "Q"];

    /// <summary>The text shown for a merge value in the global display type; unknown types render as powers.</summary>
    static string MergeValueToDisplayText(int mergeValue) => DebugParameters.instance.displayType switch
    {
        DebugParameters.DisplayType.足算 => Sum(mergeValue).ToString(CultureInfo.InvariantCulture),
        DebugParameters.DisplayType.単位 => ToBinaryPrefix(mergeValue),
        DebugParameters.DisplayType.純粋な足し算 => mergeValue.ToString(CultureInfo.InvariantCulture),
        DebugParameters.DisplayType.アルファベット => NumberToAlphabet(mergeValue),
        _ => Power(mergeValue).ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// The text for a label too small to read the whole number: powers of two from 1024 on in binary
    /// units ("32M" for 33554432); display types that are not powers have no shorter form.
    /// </summary>
    static string MergeValueToShortText(int mergeValue) => DebugParameters.instance.displayType switch
    {
        DebugParameters.DisplayType.足算 or DebugParameters.DisplayType.純粋な足し算 or DebugParameters.DisplayType.アルファベット => MergeValueToDisplayText(mergeValue),
        _ when mergeValue is < 10 or >= 110 => MergeValueToDisplayText(mergeValue),
        _ => (1UL << (mergeValue % 10)).ToString(CultureInfo.InvariantCulture) + BinaryPrefixUnits[mergeValue / 10],
    };

    /// <summary>2^exponent: 0 for negative exponents, saturated at the largest ulong from 64 on.</summary>
    static ulong Power(int exponent)
    {
        if (exponent < 0) return 0;
        if (exponent >= 64) return ulong.MaxValue;
        return (ulong)MathF.Floor(MathF.Pow(2f, exponent));
    }

    static int Sum(int exponent) => exponent << 1;

    /// <summary>Powers of two above the threshold as a mantissa of 1 … 512 and a unit letter per ten exponent steps.</summary>
    static string ToBinaryPrefix(int exponent)
    {
        if ((ulong)(long)exponent > DebugParameters.instance.exponentSwitchedToBinaryPrefixDisplay)
        {
            var remainder = exponent % 10;
            var mantissa = remainder < 0 ? 0UL : (ulong)Math.Pow(2d, remainder);
            var unitIndex = (int)Math.Floor(exponent / 10d);
            return unitIndex is >= 0 and < 11
                ? mantissa.ToString(CultureInfo.InvariantCulture) + BinaryPrefixUnits[unitIndex]
                : "Inf.";
        }
        // Here the exponent is not negative (negatives read as huge unsigned values above). Computed in
        // 64 bits so thresholds above 30 stay exact instead of overflowing a 32-bit integer.
        var plain = exponent >= 64 ? ulong.MaxValue : 1UL << exponent;
        return plain.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Bijective base 26: 1 = A … 26 = Z, 27 = AA; nothing for 0 and below.</summary>
    static string NumberToAlphabet(int dec)
    {
        if (dec <= 0) return "";
        Span<char> letters = stackalloc char[8];
        var start = letters.Length;
        while (dec > 0)
        {
            var r = dec % 26;
            if (r != 0)
            {
                letters[--start] = (char)(64 + r);
                dec /= 26;
            }
            else
            {
                letters[--start] = 'Z';
                dec = dec / 26 - 1;
            }
        }
        return new string(letters[start..]);
    }
}
