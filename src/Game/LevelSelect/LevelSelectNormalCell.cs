/*
 * Shows one level record as a tappable bubble in a recycled table cell. The table's source calls
 * UpdateData when a cell is about to appear, and that call restyles the bubble from the record,
 * since the same cell may have shown another level before. Movement is split over two rects:
 * _positionRoot carries the offset and the refusal shake, _scaleRoot the pulse, so stopping one
 * leaves the other running. A tap reaches OnClicked, which hands the record to the stored callback
 * or, for a locked level, shakes the bubble instead.
 */
using System.Globalization;
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace Sorvelle;

/// <summary>One level as a bubble: its number, its colour, its place in the cell, the pulse of the next level and its finger hint.</summary>
public sealed class LevelSelectNormalCell : TableViewCell
{
    public const float PulseScale = 1.1f;
    /// <summary>
    /// One yoyo loop runs one way, so a full beat out and back takes two seconds.
    /// </summary>
    public const float PulseSeconds = 1f;
    public const float FingerDelaySeconds = 5f;

    public static readonly Color LockedTint = Color.ParseHex("#E4E7EF");
    static readonly Color LatestRim = Color.ParseHex("#FFD15C");
    static readonly Color LockedNumber = Color.ParseHex("#C9CCD8");

    public required Text _levelNumberText { get; init; }
    public required RectTransform _positionRoot { get; init; }
    public required Image _iconImage { get; init; }
    public required Image _iconImageForBlend { get; init; }
    public Sprite? _lockedBallSprite { get; init; }
    public Sprite? _clearedBallSprite { get; init; }
    public Image? _lockIcon { get; init; }
    public required TutorialCircleFinger _fingerTap { get; init; }
    Action<LevelSelectCellData>? _onClicked;
    LevelSelectCellData? _data;
    RectTransform _scaleRoot = null!;

    public Vector3 iconPosition => _positionRoot.Position;
    public Color bubbleColor => _data?.color ?? Color.White;
    public int levelNumber => _data?.levelNumber ?? 0;
    public LevelSelectCellData? data => _data;
    public RectTransform scaleRoot => _scaleRoot;

    protected override void Awake() => _scaleRoot = _iconImage.RectTransform;

    public void UpdateData(LevelSelectCellData data, Action<LevelSelectCellData> onClicked)
    {
        _data = data;
        _onClicked = onClicked;

        var size = new Vector2(data.bubbleSize);
        _scaleRoot.SizeDelta = size;
        _positionRoot.SizeDelta = size;
        // A refusal shake left over from the cell's previous record would go on writing that
        // record's offset, so it stops before the new place is set.
        _positionRoot.KillTweens();
        _positionRoot.AnchoredPosition = data.bubbleOffset;

        _levelNumberText.Content = data.levelNumber.ToString(CultureInfo.InvariantCulture);
        // The number grows with its bubble: 190 units give size 64, a 240-unit bubble about 80.8.
        _levelNumberText.FontSize = 64 * data.bubbleSize / 190f;
        var cleared = data.status == LevelSelectCellData.Status.Cleared;
        _iconImage.Sprite = cleared ? _clearedBallSprite : _lockedBallSprite;
        _iconImage.Color = data.status == LevelSelectCellData.Status.Locked ? LockedTint : Color.White;
        // The next level wears a golden rim so it stands out from the locked ones above it.
        _iconImageForBlend.Enabled = cleared || data.status == LevelSelectCellData.Status.Latest;
        _iconImageForBlend.Color = LatestRim;
        if (cleared)
        {
            _iconImage.Color = data.color;
            _iconImageForBlend.Color = Color.Lerp(data.color, Color.White, 0.6f);
        }
        var locked = data.status == LevelSelectCellData.Status.Locked;
        if (_lockIcon is not null) _lockIcon.Enabled = locked;
        _levelNumberText.Color = locked ? LockedNumber : Color.White;

        _scaleRoot.KillTweens();
        // A killed pulse can leave the scale anywhere between 1 and 1.1, so it returns to 1 before
        // another starts.
        _scaleRoot.LocalScale = Vector3.One;
        if (data.status == LevelSelectCellData.Status.Latest)
            _scaleRoot.TweenScale(PulseScale, PulseSeconds).SetLoops(-1, LoopType.Yoyo);

        _fingerTap.SetHintShown(false);
        if (data.status != LevelSelectCellData.Status.Latest) return;
        if (Common.gameData.savedLevelIndex == 0) _fingerTap.SetHintShown(true);
        else _fingerTap.PlayFingerTapAnimation(FingerDelaySeconds);
    }

    public void OnClicked()
    {
        if (_data is null) return;
        if (_data.status == LevelSelectCellData.Status.Locked)
        {
            Log.Info($"レベル{_data.levelNumber}は未解放");
            Refuse();
            return;
        }
        _onClicked?.Invoke(_data);
    }

    const float RefuseShakeSeconds = 0.4f;
    const float RefuseShakeWidth = 18f;

    /// <summary>A locked bubble shakes its head and says which level opens the way.</summary>
    void Refuse()
    {
        // Added as a long so the largest int does not wrap to a negative level; a negative index
        // counts as 0 and names level 1.
        var next = (long)Math.Max(0, Common.gameData.savedLevelIndex) + 1;
        ScreenNotice.Show(Strings.Format("levelselect.locked", next));
        _positionRoot.KillTweens();
        var rest = _data!.bubbleOffset;
        // Three full swings, at most 18 units to a side, fade out through (1 - t): at t = 0.25 the
        // offset is 18 × sin(1.5π) × 0.75 = -13.5.
        Tween.To(() => 0f, t => _positionRoot.AnchoredPosition = rest + new Vector2(RefuseShakeWidth * MathF.Sin(t * 6 * MathF.PI) * (1 - t), 0), 1f, RefuseShakeSeconds)
            .SetEase(Ease.Linear).SetTarget(_positionRoot).OnComplete(() => _positionRoot.AnchoredPosition = rest);
    }
}
