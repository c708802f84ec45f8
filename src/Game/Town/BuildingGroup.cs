using System.Numerics;
using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>
/// One building of the town: its visual root, the decorations that pop up when it is complete, its
/// animators and its floating invest button. It shows progress by squashing the building vertically.
/// A locked building shows our fenced lot with its padlock sign in place of the building; one under
/// construction stands in a scaffold.
/// </summary>
public sealed class BuildingGroup : Component
{
    public int _buildingId { get; init; }
    public required Building _building { get; init; }
    public GameObject? _cloudObject { get; init; }
    public GameObject? _lockedPlot { get; init; }
    public GameObject? _plinth { get; init; }
    public GameObject? _scaffold { get; init; }
    public BuildingAnimator[] _animators { get; init; } = [];
    public Transform[] _rewardParents { get; init; } = [];
    public Transform[] _rewardObjects { get; init; } = [];

    /// <summary>The building's full height; its invest button floats over the roof as the building grows.</summary>
    public float _buildingHeight { get; init; } = 4f;

    int _needStars;
    /// <summary>
    /// Starts at -1, so a first UpdateData with 0 stars still counts as a change and sets the
    /// squashed scale, and isInvested stays false until data arrives.
    /// </summary>
    int _investedStars = -1;
    Sequence? _sequence;
    RectTransform? _investButtonTransform;
    InvestButton? _investButton;

    public bool unlocked { get; private set; }
    public Transform[] focusRoots { get; private set; } = [];
    public List<Vector3> focusPositions { get; private set; } = new();

    public int buildingId => _buildingId;
    public bool isInvested => _investedStars >= _needStars;
    public int investedStars => _investedStars;
    public int needStars => _needStars;
    public Transform buildingTransform => _building.Transform;
    public bool hasInvestButton => _investButtonTransform is not null && _investButton.IsAlive();
    public RectTransform? investButtonTransform => _investButtonTransform;
    public InvestButton? investButton => _investButton;
    /// <summary>Over the roof, or over the scaffold while there is one, so the card hides neither.</summary>
    public Vector3 buttonAnchor
    {
        get
        {
            var share = _building.Transform.LocalScale.Y;
            if (_scaffold is { ActiveSelf: true }) share = MathF.Max(share, ScaffoldShare * ScaffoldHeight);
            return _building.Transform.Position + new Vector3(0, _buildingHeight * share + 0.6f, 0);
        }
    }

    /// <summary>The scaffold's full height, as a share of the building's.</summary>
    public const float ScaffoldHeight = 0.8f;

    float ScaffoldShare => Math.Clamp(_building.Transform.LocalScale.Y + 0.35f, 0.6f, 1f);

    protected override void Awake()
    {
        _cloudObject?.SetActive(false);
        focusRoots = [_building.Transform];
        // The position is read once here, so a building moved later needs this list renewed or the
        // camera goes to the old place.
        focusPositions = [_building.Transform.Position];
    }

    // The scaffold stands a storey above the building as it grows.
    protected override void LateUpdate()
    {
        if (_scaffold is not { ActiveSelf: true } scaffold) return;
        scaffold.Transform.LocalScale = scaffold.Transform.LocalScale with { Y = ScaffoldShare };
    }

    public void UpdateInvestButton()
    {
        if (_investButton.IsAlive()) _investButton.UpdateRewardedButton();
    }

    public void UpdateData(bool unlocked, int investedStarNum, int needStarNum)
    {
        var previous = _investedStars;
        this.unlocked = unlocked;
        _needStars = needStarNum;
        _investedStars = investedStarNum;
        _lockedPlot?.SetActive(!unlocked && investedStarNum < needStarNum);
        _building.GameObject.SetActive(unlocked || investedStarNum >= needStarNum);
        _plinth?.SetActive(_building.GameObject.ActiveSelf);
        _scaffold?.SetActive(unlocked && investedStarNum < needStarNum);
        if (_investButton.IsAlive())
        {
            var active = investedStarNum < needStarNum;
            _investButton.GameObject.SetActive(active);
            if (active) _investButton.UpdateData(!unlocked, _buildingId);
        }
        if (investedStarNum < needStarNum && investedStarNum != previous) TownTasks.Forget(SetProgress());
    }

    public void AttachInvestButton(bool unlocked, InvestButton investButton, Action<int> onClicked, Action onGotRewarded)
    {
        investButton.onGotReward = onGotRewarded;
        investButton.button.OnClick.AddListener(() => Common.SaveTogether(() =>
        {
            Common.gameData.MarkFirstTimeEnterMyTown();
            onClicked(_buildingId);
        }));
        _investButton = investButton;
        _investButtonTransform = investButton.GameObject.RectTransform;
        investButton.UpdateData(!unlocked, _buildingId);
    }

    /// <summary>Invests one star and plays the progress; ends at once when no star is left.</summary>
    public async Task AddStar()
    {
        if (_investButton.IsAlive()) _investButton.Invest(_buildingId);
        if (!Common.gameData.TryInvestStarToBuilding(_buildingId)) return;
        // Counted before the first wait, so a caller that has not awaited AddStar already sees the
        // right isInvested.
        _investedStars = Saturating.Add(_investedStars, 1);
        await SetProgress();
    }

    public async Task SetProgress()
    {
        // Only a count above the need stops here; an equal count is the completing run and must go
        // on.
        if (_investedStars > _needStars) return;
        // A building that needs nothing is complete.
        var ratio = _needStars > 0 ? _investedStars / (float)_needStars : 1f;
        // The floor keeps an empty building visible: 0 of 10 stars gives 0.1, while 3 of 10 gives
        // 0.3, overshooting to 0.36 before it settles.
        var endValue = ratio < 0.1f ? 0.1f : MathF.Min(ratio, 1f);
        foreach (var a in _animators) a.Enabled = false;
        if (_sequence is not null)
        {
            // Ends the previous run first, so two sequences never drive the same scale; its
            // waiting loop below then ends as well.
            _sequence.Kill(complete: true);
            _sequence = null;
        }
        var complete = isInvested;
        if (!complete)
            foreach (var r in _rewardObjects) r.LocalScale = Vector3.Zero;

        var building = _building.Transform;
        var sequence = Tween.Sequence();
        sequence.Append(building.TweenScaleY(endValue * 1.2f, 0.1f));
        sequence.Append(building.TweenScaleY(endValue, 0.2f));
        if (complete)
        {
            var random = EngineHost.Current.Random.Cosmetic;
            foreach (var r in _rewardObjects)
            {
                // Each decoration gets its own random peak and delay and is joined, not appended,
                // so they pop overlapping instead of one after another.
                var pop = Tween.Sequence();
                pop.Append(r.TweenScale(random.Range(1, 6) * 0.1f, 0.1f));
                pop.Append(r.TweenScale(1f, 0.2f));
                pop.SetDelay(random.Range(0, 4) * 0.1f);
                sequence.Join(pop);
            }
            // Runs after the growth, so the button stays until the building is up. Clearing both
            // fields makes hasInvestButton false.
            sequence.AppendCallback(() =>
            {
                foreach (var a in _animators) a.Enabled = true;
                if (_investButton.IsAlive()) EngineObject.Destroy(_investButton.GameObject);
                _investButton = null;
                _investButtonTransform = null;
            });
        }
        sequence.SetTarget(this);
        _sequence = sequence;
        // Ties the wait below to this component's life, so it does not go on polling after
        // destruction.
        var token = DestroyCancellationToken;
        while (sequence.IsActive && !sequence.IsComplete)
            await EngineHost.Current.Awaiters.NextFrame(token);
    }
}
