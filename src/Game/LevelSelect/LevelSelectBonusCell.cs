using System.Collections;
using System.Globalization;
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using Olvane.HyperCasual;

namespace Sorvelle;

/// <summary>
/// A bonus bubble floating beside the path. Its button plays a rewarded advertisement (loading one
/// first when none is ready) and opens the bonus level only when the advertisement ran to its end,
/// or at once for a bonus level the player left unfinished after watching one.
/// </summary>
public sealed class LevelSelectBonusCell : TableViewCell
{
    public required RectTransform _iconRoot { get; init; }
    public required RewardButton _rewardedButton { get; init; }
    CancellationTokenSource? _cts;
    Action<LevelSelectCellData>? _onRewardedSeen;
    LevelSelectCellData? _data;
    float _startPosX;
    Routine? _floating;

    public LevelSelectCellData? data => _data;
    public bool flowRunning => _cts is not null;

    public void UpdateData(LevelSelectCellData data, Action<LevelSelectCellData> onRewardedSeen)
    {
        StopRoutine(_floating);
        // A flow begun for the bubble this cell showed before must not open this one's level.
        CancelFlow();
        _data = data;
        _onRewardedSeen = onRewardedSeen;
        _rewardedButton.ManualStart(null, false, data.levelNumber.ToString(CultureInfo.InvariantCulture));
        var random = EngineHost.Current.Random.Cosmetic;
        var k = random.RangeInclusive(5, 11);
        _startPosX = Index % LevelSelectScene.CELL_NUMBER_PER_ROW == 0 ? 10 * k : -10 * k;
        _iconRoot.AnchoredPosition = new Vector2(_startPosX, _iconRoot.AnchoredPosition.Y);
        _floating = StartRoutine(CoPlayFloatingAnimation(data.status == LevelSelectCellData.Status.Latest));
    }

    public IEnumerator CoPlayFloatingAnimation(bool latest)
    {
        var random = EngineHost.Current.Random.Cosmetic;
        _iconRoot.KillTweens(complete: true);
        _iconRoot.LocalScale = Vector3.One;
        if (latest)
        {
            _iconRoot.LocalScale = Vector3.Zero;
            yield return null;
            _iconRoot.TweenScale(1f, 0.5f).SetEase(Ease.OutBounce);
            yield return new WaitForSeconds(0.5f);
        }

        var duration = random.Range(3f, 5f);
        var randomX = _startPosX;
        var m = random.RangeInclusive(15, 19);
        var randomY = random.Value < 0.5f ? m : -m;
        _iconRoot.AnchoredPosition = new Vector2(randomX, _iconRoot.AnchoredPosition.Y);
        yield return null;

        Vector2[] targets = [new(randomX, randomY), new(randomX, -randomY), new(2 * randomX, randomY), new(2 * randomX, -randomY)];
        var index = random.Range(0, targets.Length);
        yield return MoveTo(targets[index], duration);
        var differentTarget = true;
        while (true)
        {
            _iconRoot.ShakeScale(2f, 0.02f, 5, 90f, fadeOut: true);
            index = differentTarget ? OtherTarget(index, random) : random.Range(0, targets.Length);
            differentTarget = !differentTarget;
            yield return MoveTo(targets[index], duration);
        }
    }

    IEnumerator MoveTo(Vector2 target, float duration)
    {
        _iconRoot.TweenAnchorPos(target, duration).SetEase(Ease.Linear);
        yield return new WaitForSeconds(duration);
    }

    /// <summary>A target other than the current one: from an end any other; from the middle one side first, then within it.</summary>
    static int OtherTarget(int index, GameRandom random)
    {
        if (index == 0) return random.RangeInclusive(1, 3);
        if (index == 3) return random.RangeInclusive(0, 2);
        return random.Value < 0.5f ? random.RangeInclusive(0, index - 1) : random.RangeInclusive(index + 1, 3);
    }

    /// <summary>For a template without an advertisement: opens the bonus level at once.</summary>
    public void OnClickedPlayBonusLevel()
    {
        if (_data is not null) _onRewardedSeen?.Invoke(_data);
    }

    public void OnClickedPlayRewarded()
    {
        if (_data is not null && Common.gameData.TakeRewardedLevelPass(_data.levelNumber - 1)) OnClickedPlayBonusLevel();
        else Begin(LoadThenPlayRewardedAsync);
    }

    public void LoadRewarded() => Begin(LoadRewardedAsync);

    /// <summary>Replaces a running flow (cancelling it) with a new one that owns its own token source.</summary>
    void Begin(Func<CancellationToken, Task> flow)
    {
        var previous = _cts;
        _cts = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        previous?.Cancel();
        previous?.Dispose();
        _ = Run(flow, _cts);
    }

    async Task Run(Func<CancellationToken, Task> flow, CancellationTokenSource cts)
    {
        try { await flow(cts.Token); }
        catch (OperationCanceledException) { }
        catch (Exception e) { Log.Exception(e); }
        finally
        {
            if (ReferenceEquals(_cts, cts))
            {
                _cts = null;
                cts.Dispose();
            }
        }
    }

    public Task LoadRewardedAsync(CancellationToken ct) => RewardedAds.LoadAsync(_rewardedButton.ManualUpdate, ct);

    public async Task LoadThenPlayRewardedAsync(CancellationToken ct)
    {
        await LoadRewardedAsync(ct);
        await PlayRewarded(ct);
    }

    public async Task PlayRewarded(CancellationToken ct = default)
    {
        if (await RewardedAds.ShowAsync(ct) && _data is not null) _onRewardedSeen?.Invoke(_data);
    }

    /// <summary>Recycled by a reload or left with the screen: the flow belongs to a bubble that is gone.</summary>
    protected override void OnDisable() => CancelFlow();

    protected override void OnDestroy() => CancelFlow();

    void CancelFlow()
    {
        _cts?.Cancel();
        _cts?.Dispose();
        _cts = null;
    }
}
