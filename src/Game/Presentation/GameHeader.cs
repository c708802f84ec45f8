/*
 * Fills the header from the level given to Prepare and keeps it current while that level is
 * played. Prepare subscribes to a CodeNumberLevel's merge and completion events, which refresh the
 * move count and goal icons. UpdateByLevel rebuilds the whole goal display, and LateUpdate runs it
 * again when the colour-blind setting changes. For an animated opening, call Prepare, then
 * PrepareButtons(false), then OnFirst: Prepare puts the retry button back to full size, and the
 * opening grows the buttons from zero.
 */
using System.Globalization;
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using GameKit.Scripts.Views.Ui;
using Ternwick;

namespace Sorvelle;

/// <summary>
/// The band at the top of the game screen: level number, the goal (a target text or one icon per goal
/// code with a check mark), moves, star counter, and the retry, vibration and town buttons.
/// </summary>
public sealed class GameHeader : Component, IGameHeader
{
    public required RectTransform _root { get; init; }
    public required Text _levelNumber { get; init; }
    public required Text _targetCaption { get; init; }
    public required Text _targetText { get; init; }
    public BallIconPool _ballIcons { get; init; } = new();
    public required Text _moves { get; init; }
    public required ButtonView _vibrationButton { get; init; }
    public Sprite? _vibrationOnSprite { get; init; }
    public Sprite? _vibrationOffSprite { get; init; }
    public required ButtonView _retryButton { get; init; }
    public required ButtonView _myTownButton { get; init; }
    public ButtonView? _pauseButton { get; init; }
    public required GetStarDisplay _getStarDisplay { get; init; }
    public Text? _retryHint { get; init; }
    public Image? _openingPlate { get; init; }
    Level? _level;
    MyTownButton? _myTownButtonScript;

    public Level? level => _level;

    /// <summary>
    /// Call it once per level object: each call adds another pair of handlers, so a repeated call
    /// would run them twice for one merge.
    /// </summary>
    public void Prepare(Level level)
    {
        _level = level;
        OfferRetry(false);
        if (level is CodeNumberLevel codeLevel)
        {
            codeLevel.onMergeBallEvent += (ball, others) =>
            {
                UpdateMoves(codeLevel);
                // A code that is not a goal has no entry in the pool and is skipped; with a free
                // code the goal is a text and there are no icons to refresh.
                if (!codeLevel.IsFreeCode(out _) && codeLevel.TryGetCode(ball, out var code) && _ballIcons.TryGetActive(code, out var icon))
                    icon.Complete(codeLevel.IsComplete(code));
            };
            codeLevel.onCodeCompleteEvent += (code, ball) =>
            {
                if (!codeLevel.IsFreeCode(out _) && _ballIcons.TryGetActive(code, out var icon)) icon.PlayComplete();
            };
        }
        // Needed for levels of other kinds: UpdateByLevel collects icons only for a
        // CodeNumberLevel, so the previous level's goals would otherwise stay beside the target
        // text.
        _ballIcons.CollectAll();
        UpdateByLevel();
    }

    /// <summary>
    /// Hides by scale, leaving the buttons active so that PlayOpening can tween them up to full
    /// size. ShowButtons switches the objects themselves, so neither method undoes the other's
    /// hiding.
    /// </summary>
    public void PrepareButtons(bool isShow)
    {
        var scale = isShow ? Vector3.One : Vector3.Zero;
        _vibrationButton.Transform.LocalScale = scale;
        _retryButton.Transform.LocalScale = scale;
    }

    public void OnFirst() => PlayOpening();

    public void SetEnable(bool enable) => GameObject.SetActive(enable);

    public void SetLevelCountText(int levelNumber, bool isRewardedLevel) =>
        _levelNumber.Localize(() => Strings.Format(isRewardedLevel ? "header.bonus" : "header.level", levelNumber));

    public void SetLevelTitle(string title) => _levelNumber.Content = title;

    /// <summary>The header's buttons shown or hidden together; the editor draws the header without them.</summary>
    public void ShowButtons(bool show)
    {
        foreach (var button in new[] { _vibrationButton, _retryButton, _myTownButton, _pauseButton })
            button?.GameObject.SetActive(show);
    }

    public void UpdateStarQuantity() => _getStarDisplay.UpdateStarQuantity();

    public async Task PlayGetStarAnimation(int toQuantity)
    {
        await _getStarDisplay.PlayRewardAnimation(toQuantity);
        // The header may have been destroyed while the animation was awaited; its components must
        // not be touched then.
        if (IsDestroyed) return;
        _myTownButtonScript ??= _myTownButton.GameObject.GetComponent<MyTownButton>();
        if (_myTownButtonScript is null)
        {
            Log.Error($"Header '{GameObject.Name}' has no town button script.");
            return;
        }
        _myTownButtonScript.UpdateIcon();
    }

    public void InitVibButton(Action onClick) => _vibrationButton.Initialize(onClick);
    public void InitRetryButton(Action onClick) => _retryButton.Initialize(onClick);
    public void InitMyTownButton(Action onClick) => _myTownButton.Initialize(onClick);
    public void InitPauseButton(Action onClick) => _pauseButton?.Initialize(onClick);

    /// <summary>
    /// The colour-blind setting the goals were last drawn with. UpdateByLevel stores it first, so a
    /// change causes one rebuild, not one every frame.
    /// </summary>
    bool _symbolsShown;

    // The goal icons follow colour-blind mode at once, as the bubbles' labels do.
    protected override void LateUpdate()
    {
        if (_level is CodeNumberLevel && AccessibilitySettings.colorBlind != _symbolsShown) UpdateByLevel();
    }

    public void UpdateByLevel()
    {
        _symbolsShown = AccessibilitySettings.colorBlind;
        if (_level is CodeNumberLevel codeLevel)
        {
            // Icons go back first so that Get hands them out anew in the order of the goals, which
            // decides their places in the row.
            _ballIcons.CollectAll();
            if (codeLevel.IsFreeCode(out var number))
            {
                _targetText.GameObject.SetActive(true);
                var goal = IGameRule.MergeValueToDisplayText(number);
                _targetText.Localize(() => goal);
            }
            else
            {
                _targetText.GameObject.SetActive(false);
                foreach (var (code, value) in codeLevel.goals)
                {
                    var sprite = ABTest.GetIsFruitSkin() ? MasterData.GetSkinSprite(code) : null;
                    var symbol = AccessibilitySettings.colorBlind ? IconArt.Symbol(codeLevel.GetPaletteIndexOfCode(code)) : null;
                    _ballIcons.Get(code).UpdateState(codeLevel.GetColor(code), sprite, value, codeLevel.IsComplete(code), symbol);
                }
                _ballIcons.LayOutInARow();
            }
            UpdateMoves(codeLevel);
            return;
        }
        _targetText.GameObject.SetActive(true);
        // The local ties the lambda to this level even if _level is replaced later; with no level
        // set the text is empty.
        var level = _level;
        _targetText.Localize(() => level?.GetCompleteConditionMessage() ?? "");
        ShowMoves(Infinity);
    }

    /// <summary>
    /// A limit of zero or less means unlimited moves. The test is on the limit, not on what is
    /// left: with moves 20 and remainMoves 0 the text is "0", not "∞".
    /// </summary>
    public void UpdateMoves(CodeNumberLevel codeNumberLevel) =>
        ShowMoves(codeNumberLevel.moves <= 0 ? Infinity : codeNumberLevel.remainMoves.ToString(CultureInfo.InvariantCulture));

    const string Infinity = "∞";

    /// <summary>The font draws "∞" at the height of a small letter; it is enlarged to read like the digits.</summary>
    const float InfinityScale = 1.6f;

    /// <summary>
    /// The label's own size, read before ShowMoves first changes it. Scaling the current size
    /// instead would compound: 50 would become 80, then 128 at the next "∞".
    /// </summary>
    float? _movesFontSize;

    void ShowMoves(string text)
    {
        _movesFontSize ??= _moves.FontSize;
        _moves.FontSize = text == Infinity ? _movesFontSize.Value * InfinityScale : _movesFontSize.Value;
        _moves.Content = text;
    }

    public void UpdateVibrationState(bool isOn) => _vibrationButton.SetSprite(isOn ? _vibrationOnSprite : _vibrationOffSprite);

    public void OfferRetry(bool offer)
    {
        _retryHint?.GameObject.SetActive(offer);
        var button = _retryButton.Transform;
        // The pulse loops without end, so it must be killed here, and it can stop anywhere between
        // 1 and 1.15; resetting the scale also gives a new pulse its lower end.
        button.KillTweens();
        button.LocalScale = Vector3.One;
        if (offer) button.TweenScale(RetryPulseScale, RetryPulseSeconds).SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Yoyo);
    }

    const float RetryPulseScale = 1.15f;
    const float RetryPulseSeconds = 0.6f;

    const float OpeningHoldSeconds = 0.5f;
    const float OpeningSlideSeconds = 0.35f;
    const float OpeningPlateFadeSeconds = 0.25f;

    /// <summary>
    /// The opening of a level's first try: the content, on a card while it stands over the board's middle,
    /// slides into place, then the buttons pop in.
    /// </summary>
    public void PlayOpening()
    {
        // Timed from the call: the content holds until 0.5 s and slides until 0.85 s; then the
        // plate fades until 1.1 s while the buttons grow until 1.2 s.
        var own = (RectTransform)Transform;
        // Moves the content's centre onto that of the header's own rectangle. The slide brings
        // back only the anchored y, to 0, so that must be the content's resting y and the two
        // centres must share their x.
        var offset = own.WorldCenter - _root.WorldCenter;
        _root.Position += offset;
        if (_openingPlate is { } plate)
        {
            // An earlier opening leaves the plate inactive and fully transparent, so both are
            // restored.
            plate.GameObject.SetActive(true);
            plate.Color = plate.Color.WithAlpha(1);
            // It leaves once the band has reached the top, over the empty upper board.
            Tween.To(() => plate.Color.A, a => plate.Color = plate.Color.WithAlpha(a), 0f, OpeningPlateFadeSeconds).SetDelay(OpeningHoldSeconds + OpeningSlideSeconds)
                .SetTarget(plate).OnComplete(() => plate.GameObject.SetActive(false));
        }
        _root.TweenAnchorPosY(0f, OpeningSlideSeconds).SetDelay(OpeningHoldSeconds).SetEase(Ease.InBack).OnComplete(() =>
        {
            // Reduced motion: the same pop without the overshoot.
            var ease = AccessibilitySettings.reducedMotion ? Ease.OutCubic : Ease.OutBack;
            // Grows from the current scale, so a button already at full size shows no pop.
            _vibrationButton.Transform.TweenScale(Vector3.One, 0.35f).SetEase(ease);
            _retryButton.Transform.TweenScale(Vector3.One, 0.35f).SetEase(ease);
        });
    }

    /// <summary>Goal icons, one per goal code.</summary>
    public sealed class BallIconPool : ActivePoolingContainer<BallIcon>
    {
        readonly Dictionary<int, BallIcon> _dict = new();

        public BallIcon Get(int code)
        {
            if (_dict.TryGetValue(code, out var icon)) return icon;
            // The base call bypasses the throwing override below.
            icon = base.Get();
            _dict[code] = icon;
            return icon;
        }

        public bool TryGetActive(int code, out BallIcon icon) => _dict.TryGetValue(code, out icon!);

        /// <summary>
        /// Blocks taking an icon without a code: it would count as in use and get a place in the
        /// row, yet TryGetActive could not find it.
        /// </summary>
        public override BallIcon Get() => throw new InvalidOperationException("この関数は使わないで〜");

        public override void CollectAll()
        {
            base.CollectAll();
            // The codes must go with the icons, or Get would return a collected icon instead of
            // taking one from the pool.
            _dict.Clear();
        }

        /// <summary>Centres the icons in use side by side, in the order they were handed out.</summary>
        public void LayOutInARow(float spacing = 140f)
        {
            var used = GetUsedAll().ToList();
            // Offsets are symmetric about 0: at spacing 140, three icons stand at -140, 0 and 140,
            // two at -70 and 70. Dividing by 2f keeps the half step that an even count needs.
            for (var i = 0; i < used.Count; i++)
                used[i].GameObject.RectTransform.AnchoredPosition = new Vector2((i - (used.Count - 1) / 2f) * spacing, 0);
        }
    }
}
