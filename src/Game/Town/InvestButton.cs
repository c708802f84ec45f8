using System.Globalization;
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace Sorvelle;

/// <summary>
/// The floating button over a building: its rank lock with the building's name, or its gauge and name;
/// held down it invests a star every <see cref="DELTA_TIME_INTERVAL"/> seconds, and with no stars its
/// card offers a rewarded advertisement.
/// </summary>
public sealed class InvestButton : Component
{
    public const float DELTA_TIME_INTERVAL = 0.1f;

    public required GameObject _lockedRoot { get; init; }
    public required Text _lockedText { get; init; }
    public Text? _lockedNameLabel { get; init; }
    public required GameObject _investableRoot { get; init; }
    public required RectTransform _gauge { get; init; }
    public required Text _gaugeText { get; init; }
    public required Text _buildingNameLabel { get; init; }
    public required TutorialCircleFinger _circleFinger { get; init; }
    public required EarnStarRewardedButton _rewardedButton { get; init; }
    public Button button = null!;
    public Action? onGotReward;
    public CardWidth? _investableWidth { get; init; }
    public CardWidth? _lockedWidth { get; init; }
    public CanvasGroup? _layoutGroup { get; init; }

    bool _invested;
    float _gaugeHeight;
    bool _pressed;
    float _delta;

    public bool invested => _invested;
    public bool pressed => _pressed;

    protected override void Awake()
    {
        // The height the gauge was built with stands for 100%, so it is read before Invest first
        // shrinks it.
        _gaugeHeight = _gauge.SizeDelta.Y;
        _lockedText.Content = "";
        _rewardedButton.Initialize(OnPlayedRewarded);
    }

    public void UpdateData(bool locked, int buildingId)
    {
        _lockedRoot.SetActive(locked && !_invested);
        _investableRoot.SetActive(!_invested && !locked);
        if (_investableRoot.ActiveSelf)
        {
            _circleFinger.SetHintShown(false);
            var data = Common.gameData;
            if (data.HasAnyInvestableBuildings() && !data.isEnteredMyTown) _circleFinger.SetHintShown(true);
        }
        Invest(buildingId);
    }

    /// <summary>Refreshes the display from the stored progress; it does not invest.</summary>
    public void Invest(int buildingId)
    {
        UpdateRewardedButton();
        if (_invested) return;
        if (MasterData.GetBuildingData(buildingId) is not { } building)
        {
            Log.Error($"InvestButton: no building {buildingId} in the building table.");
            return;
        }
        var invested = Common.gameData.GetInvestedStarQuantityOfBuilding(buildingId);
        _lockedText.Localize(() => Strings.Format("town.locked_rank", building.unlockByRank));
        _gaugeText.Content = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", invested, building.needStarQuantity);
        var share = building.needStarQuantity > 0 ? Math.Clamp(invested / (float)building.needStarQuantity, 0f, 1f) : 1f;
        _gauge.SizeDelta = new Vector2(_gauge.SizeDelta.X, share * _gaugeHeight);
        if (invested >= building.needStarQuantity) _invested = true;
        _buildingNameLabel.Localize(() => BuildingNames.Shown(building.buildingName));
        // A locked lot tells what will stand there.
        _lockedNameLabel?.Localize(() => BuildingNames.Shown(building.buildingName));
        _investableWidth?.Fit();
        _lockedWidth?.Fit();
    }

    /// <summary>The town's card layout found no room for the button near its building: it is not drawn and takes no taps.</summary>
    public void SetPlaced(bool placed)
    {
        if (_layoutGroup is null) return;
        _layoutGroup.Alpha = placed ? 1f : 0f;
        _layoutGroup.BlocksRaycasts = placed;
    }

    public bool placed => _layoutGroup is not { Alpha: 0f };

    /// <summary>
    /// What the button shows, in its own units around its pivot: the lock, or the card with its star
    /// offer. The card's swell while pressed is left out, so a held card stays where it is.
    /// </summary>
    public RectF contentRect
    {
        get
        {
            RectF? bounds = null;
            if (_lockedRoot.ActiveSelf) bounds = Union(bounds, InRoot(_lockedRoot.RectTransform, Vector2.Zero));
            if (_investableRoot.ActiveSelf)
            {
                var card = _investableRoot.RectTransform;
                bounds = Union(bounds, InRoot(card, Vector2.Zero));
                if (_rewardedButton.GameObject.ActiveSelf)
                    bounds = Union(bounds, InRoot(_rewardedButton.GameObject.RectTransform, new Vector2(card.LocalPosition.X, card.LocalPosition.Y)));
            }
            return bounds ?? default;
        }
    }

    static RectF InRoot(RectTransform part, Vector2 parentAt)
    {
        var r = part.Rect;
        return r with { X = parentAt.X + part.LocalPosition.X + r.X, Y = parentAt.Y + part.LocalPosition.Y + r.Y };
    }

    static RectF Union(RectF? a, RectF b)
    {
        if (a is not { } r) return b;
        var min = Vector2.Min(r.Min, b.Min);
        var max = Vector2.Max(r.Max, b.Max);
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    protected override void Update()
    {
        // The button reports the press at input time; the first repeat fires on the frame after it.
        if (button.IsPressed && !_pressed)
        {
            OnPointerDown();
            return;
        }
        if (!button.IsPressed && _pressed)
        {
            OnPointerUp();
            return;
        }
        if (!_pressed) return;
        _delta -= Time.DeltaTime;
        if (_delta > 0) return;
        button.Click();
        // Restarts the full interval without carrying over the overshoot, so one long frame gives
        // a single click, not a burst.
        _delta = DELTA_TIME_INTERVAL;
    }

    void OnPointerDown()
    {
        // Ends a release tween that may still be running, so two tweens do not drive the same
        // scale after quick taps.
        _investableRoot.Transform.KillTweens();
        _investableRoot.Transform.TweenScale(1.1f, 0.1f);
        _delta = 0;
        _pressed = true;
    }

    void OnPointerUp()
    {
        _investableRoot.Transform.KillTweens();
        _investableRoot.Transform.TweenScale(1f, 0.1f);
        _pressed = false;
    }

    public void OnPlayedRewarded(int rewardedQuantity)
    {
        Common.gameData.EarnStar(rewardedQuantity);
        onGotReward?.Invoke();
        UpdateRewardedButton();
    }

    /// <summary>
    /// Tied to the stars held and not to the building, so it also runs for a building already paid
    /// for.
    /// </summary>
    public void UpdateRewardedButton() => _rewardedButton.GameObject.SetActive(Common.gameData.ownedStarQuantity <= 0);
}
