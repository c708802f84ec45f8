/*
 * Checks that state set or built on one host cannot be seen from a host made after it. Each named
 * case pairs an action that changes something with a function that reads it back. The theory runs
 * both on a first host, disposes that host, then runs only the read on a second one and requires a
 * different answer. A name listed in Cases needs its own arm in Case, because an unknown name
 * throws.
 */
using BlobMerge.Engine.UI;
using BlobMerge.Testing;
using Olvane.HyperCasual;
using Olvane.Sdk.Review;
using Sorvelle;

namespace BlobMerge.Game.Tests.Flow;

/// <summary>
/// What one host sets or builds stays on it: a test's stand-in, a changed setting or a cached picture
/// never reaches the next host (the next test, a solver beside the game).
/// </summary>
public class HostStateTests
{
    /// <summary>
    /// Has no equality of its own, so two instances differ and the theory fails only if the second
    /// host hands back this very object.
    /// </summary>
    sealed class NoAds : IRewardedAds
    {
        public bool RewardedReady => false;
        public bool LastRewardedReceived => false;
        public void LoadRewarded() { }
        public Task ShowRewardedAsync(CancellationToken ct) => Task.CompletedTask;
    }

    sealed class FixedGroup : IAbTestGroupSource
    {
        public string GetTestGroupStringValue(int index, string prefix, string defaultValue) => defaultValue;
    }

    /// <summary>
    /// The case stores this as a delegate and reads it back without calling it; a call would throw.
    /// </summary>
    static ILevelJudge StandInJudge() => throw new InvalidOperationException("a test's stand-in judge");

    public static TheoryData<string> Cases() =>
        ["rewarded ads", "review failures", "display settings", "test group source", "master data", "icons", "building models", "fonts", "vibrator", "editor judge", "daily maker"];

    /// <summary>What a case changes or builds on a host, and what it reads back there.</summary>
    static (Action Set, Func<object?> Read) Case(string name) => name switch
    {
        "rewarded ads" => (() => RewardedAds.Current = new NoAds(), () => RewardedAds.Current),
        "review failures" => (() => ReviewManager.ForcedLaunchError = ReviewErrorCode.ErrorLaunchingFlow, () => ReviewManager.ForcedLaunchError),
        "display settings" => (() => new DebugParameters { 表示形式 = DebugParameters.DisplayType.アルファベット }.SetAsGlobal(), () => DisplayTextCache.Get(1)),
        "test group source" => (() => ABTest.testGroupSource = new FixedGroup(), () => ABTest.testGroupSource),
        "master data" => (MasterData.Initialize, () => MasterData.ranks),
        "icons" => (() => { }, () => IconArt.Retry),
        "building models" => (() => { }, () => BuildingArt.For(1)),
        "fonts" => (() => { }, () => Font.Default),
        "vibrator" => (() => { }, () => Vibrator.Instance),
        "editor judge" => (() => LevelEditor.JudgeFactory = StandInJudge, () => LevelEditor.JudgeFactory),
        "daily maker" => (() => DailyMaking.maker = (_, _) => throw new InvalidOperationException("a test's stand-in maker"), () => DailyMaking.maker),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void What_one_host_sets_or_builds_a_second_host_does_not_see(string name)
    {
        // Only picks the two delegates; no host state is touched until they are called below, each
        // under its own host.
        var (set, read) = Case(name);
        object? onFirst;
        using (var first = new TestHost(seed: 1))
        {
            set();
            // For the cases whose set action is empty, this read is the whole use of the first
            // host, so it has to happen before that host is disposed.
            onFirst = read();
        }
        using var second = new TestHost(seed: 2);
        var onSecond = read();

        // Without this, a first read of null beside a non-null second one would count as different
        // and pass while proving nothing.
        Assert.NotNull(onFirst);
        Assert.False(Equals(onFirst, onSecond), $"the second host sees the first one's {name}: {onSecond}");
    }
}
