/*
 * Ties the stored town progress to what the town screen shows. Awake loads the counts into the
 * building groups, hangs an invest button on each unfinished one and fills the gauge; Start then
 * picks the first building to look at. Each frame places the invest cards over their buildings and
 * glides the camera toward the focused one. A click on a card spends a star, starts the animations
 * and refreshes groups, buttons and gauge from Common.gameData, which holds the real counts. The
 * focused building is the state shared by the clicks, the swipes and the per-frame glide.
 */
using System.Globalization;
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using Olvane.HyperCasual;

namespace Sorvelle;

/// <summary>
/// The town scene's controller: brings the buildings up to date from the stored progress, keeps every
/// invest button over its building, runs the investing flow, glides the camera to a chosen building,
/// pays rewarded stars and leaves for the level-select screen (back button or Escape).
/// </summary>
public sealed class CartoonTownController : Component
{
    public const string SceneName = "Sorvelle/Scenes/MyTownScene";

    public PanAndZoomControl? _panAndZoom { get; init; }
    public required Prefab<InvestButton> _investButtonTemplate { get; init; }
    public required RectTransform _investButtonsRoot { get; init; }
    public required RectTransform _starsRoot { get; init; }
    public required Prefab<RectTransform> _starTemplate { get; init; }
    public required Text _startQuantity { get; init; }
    public required RectTransform _startMoveFrom { get; init; }
    public required EarnStarRewardedButton _rewardedButton { get; init; }
    public required RankGauage _rankGauage { get; init; }
    public ParticleSystem[] _completeParticles { get; init; } = [];
    /// <summary>
    /// The order matters: focus moves through the groups as they stand here, and the first group
    /// with a given id is the one clicks reach.
    /// </summary>
    public BuildingGroup[] _groups { get; init; } = [];
    public required TutorialCircleFinger _focusCircleFinger { get; init; }
    public required GameKit.Scripts.Views.Ui.ButtonView _backButton { get; init; }
    public required GameKit.Scripts.Views.Ui.ButtonView _focusButton { get; init; }
    /// <summary>
    /// Screen parts the invest cards are kept clear of while they are active.
    /// </summary>
    public RectTransform[] _overlay { get; init; } = [];
    public RankUpBanner? _rankUpBanner { get; init; }

    Camera? _mainCamera;
    CameraController? _cameraController;
    /// <summary>
    /// Holds only groups that have an entry in the building table, so a click for any other id is
    /// ignored.
    /// </summary>
    readonly Dictionary<int, BuildingGroup> _groupsDict = new();
    int _investingBuildingId = -1;
    /// <summary>
    /// While this is set the camera is pulled toward the building each frame; null leaves it to the
    /// player.
    /// </summary>
    BuildingGroup? _focusedBuilding;
    float _cameraFocusOrthographicSize = 20f;
    float _cameraFocusOrthographicSizeForInvested = 20f;
    readonly Queue<RectTransform> _starPool = new();
    /// <summary>
    /// The rank last reported, or -1 until the first refresh, which keeps the rank-up banner away
    /// as the town opens.
    /// </summary>
    int _lastRank = -1;

    public BuildingGroup? focusedBuilding => _focusedBuilding;
    public int investingBuildingId => _investingBuildingId;
    public CameraController? cameraController => _cameraController;
    public IReadOnlyList<BuildingGroup> groups => _groups;

    /// <summary>Orthographic sizes of a focus by button (or at start) and of a focus on a building just completed.</summary>
    public void SetFocusSizes(float byButton, float forInvested)
    {
        // This size is also the reference for card scale, so changing it resizes the cards from
        // the next frame on.
        _cameraFocusOrthographicSize = byButton;
        _cameraFocusOrthographicSizeForInvested = forInvested;
    }

    /// <summary>
    /// The groups must be updated before buttons are attached, because attaching compares the
    /// invested and needed stars that the update writes into each group.
    /// </summary>
    protected override void Awake()
    {
        _rewardedButton.Initialize(OnPlayedRewarded);
        _mainCamera = Camera.Main;
        // Stiffness 8 covers deltaTime * 8 of the remaining way per step: about 13% in a frame of
        // 1/60 s, and all of it from 0.125 s up.
        if (_mainCamera is not null) _cameraController = new CameraController(_mainCamera) { Stiffness = 8f };
        if (_panAndZoom is not null) _panAndZoom.Swiped += OnSwiped;
        UiSystem.For(EngineHost.Current).BackRequested += OnClickBack;
        UpdateAllBuildingGroups();
        AttachInvestButtonsIfNeed();
        UpdateStarAndRank();
        _focusCircleFinger.SetHintShown(false);
    }

    protected override void OnDestroy()
    {
        // The UI system is looked up through the host, not owned by this component, so a handler
        // left on it could still be called after the scene is gone.
        UiSystem.For(EngineHost.Current).BackRequested -= OnClickBack;
        if (_panAndZoom is not null) _panAndZoom.Swiped -= OnSwiped;
    }

    /// <summary>
    /// Dropping the focus stops the per-frame glide, which would otherwise drag the view back
    /// against the player's swipe. The next focus request then starts again from the first
    /// candidate.
    /// </summary>
    void OnSwiped()
    {
        _focusedBuilding = null;
        _investingBuildingId = -1;
    }

    /// <summary>
    /// Runs after Awake, since the choice reads the unlocked flags and star counts loaded there.
    /// </summary>
    protected override void Start() => FocusNextBuilding();

    protected override void Update()
    {
        UpdateInvestButtonsIfNeed();
        FocusBuildingIfNeed();
        // The window's shape can change: fully zoomed out always shows the whole island.
        if (_panAndZoom is not null) _panAndZoom.MaxSize = MathF.Max(_panAndZoom.MinSize, _panAndZoom.SizeShowingBounds);
    }

    public void UpdateStarAndRank()
    {
        var data = Common.gameData;
        var finished = data.IsMyTownFinished();
        if (data.GetCurrentRank() is { } rank)
        {
            var left = data.GetCurrentRankOfLeftInvestableStarQuantity();
            // The gauge shows the share of the rank still missing; a rank that needs nothing has none missing.
            var missing = rank.needStarQuantity > 0 ? Math.Clamp(left / (float)rank.needStarQuantity, 0f, 1f) : 0f;
            _rankGauage.UpdateData(missing, rank.rank);
            _rankGauage.SetCaption(GameData.HasRankAfter(rank), finished);
            if (rank.rank != _lastRank)
            {
                Core.systemService?.OnMyTownRankUp(rank.rank);
                // The rank sent as the town opens is not a new one.
                if (_lastRank >= 0 && rank.rank > _lastRank) _rankUpBanner?.ShowRank(rank.rank, OpenedBy(rank.rank));
                _lastRank = rank.rank;
            }
        }
        _startQuantity.Content = data.ownedStarQuantity.ToString(CultureInfo.InvariantCulture);
        // A finished town has nothing to spend stars on, so it offers none.
        _rewardedButton.GameObject.SetActive(!finished);
    }

    /// <summary>
    /// Names the buildings whose unlock rank is exactly this one, not those opened earlier; the
    /// list is empty when no building table is loaded.
    /// </summary>
    static List<string> OpenedBy(int rank) =>
        MasterData.buildings is { } buildings
            ? buildings.Values.Where(b => b.unlockByRank == rank).Select(b => b.buildingName).ToList()
            : [];

    /// <summary>
    /// Flies a star from the counter to the gauge, by way of the building's button if it has a live
    /// one, then pulses the gauge. Both end points are worked out once at the start, in the local
    /// space of the stars' root, so a camera move during the flight does not bend the path. With a
    /// button the whole takes 0.6 s, without one 0.4 s.
    /// </summary>
    public async Task PlayAddStarAnimation(int buildingId)
    {
        var star = ObtainStar();
        star.SetParent(_starsRoot, worldPositionStays: false);
        star.SetAsLastSibling();
        star.LocalScale = Vector3.One;
        star.LocalPosition = Vector3.Zero;
        star.GameObject.SetActive(true);
        star.Position = _startMoveFrom.Position;

        var sequence = Tween.Sequence();
        if (_groupsDict.TryGetValue(buildingId, out var group) && group.investButtonTransform is { } button && group.hasInvestButton)
            sequence.Append(star.TweenLocalMove(_starsRoot.InverseTransformPoint(button.Position) + new Vector3(50, 0, 0), 0.2f));
        sequence.Append(star.TweenLocalMove(_starsRoot.InverseTransformPoint(_rankGauage.Transform.Position), 0.2f));
        // The star goes back to the pool before the gauge pulses, so another flight can already
        // reuse it.
        sequence.AppendCallback(() => ReturnStar(star));
        var gauge = _rankGauage.Transform;
        sequence.Append(gauge.TweenScale(1.1f, 0.1f));
        sequence.Append(gauge.TweenScale(1f, 0.1f));
        sequence.SetTarget(this);
        var token = DestroyCancellationToken;
        while (sequence.IsActive && !sequence.IsComplete)
            await EngineHost.Current.Awaiters.NextFrame(token);
    }

    /// <summary>
    /// A pooled star keeps the place and inactive state of its last flight, so the caller has to
    /// reset and activate it.
    /// </summary>
    public RectTransform ObtainStar() => _starPool.Count > 0 ? _starPool.Dequeue() : _starTemplate.Instantiate(_starsRoot);

    /// <summary>
    /// Return each star once per flight; a second return would queue it twice and hand the same
    /// star to two flights.
    /// </summary>
    public void ReturnStar(RectTransform star)
    {
        star.GameObject.SetActive(false);
        _starPool.Enqueue(star);
    }

    public void UpdateAllBuildingGroups()
    {
        var data = Common.gameData;
        var unlockedIds = data.EnumerateUnlockedBuildingIds().ToHashSet();
        foreach (var group in _groups)
        {
            if (MasterData.GetBuildingData(group.buildingId) is not { } building)
            {
                Log.Error($"Town: building group {group.buildingId} has no entry in the building table; it stays as it is.");
                continue;
            }
            group.UpdateData(unlockedIds.Contains(group.buildingId), data.GetInvestedStarQuantityOfBuilding(group.buildingId), building.needStarQuantity);
            _groupsDict.TryAdd(group.buildingId, group);
        }
    }

    /// <summary>
    /// Can be called repeatedly: groups with a live button, without a table entry or already
    /// complete are skipped. It relies on UpdateAllBuildingGroups having refreshed the counts.
    /// </summary>
    public void AttachInvestButtonsIfNeed()
    {
        var unlockedIds = Common.gameData.EnumerateUnlockedBuildingIds().ToHashSet();
        foreach (var group in _groups)
        {
            if (group.hasInvestButton || MasterData.GetBuildingData(group.buildingId) is null) continue;
            if (group.investedStars >= group.needStars) continue;
            var copy = _investButtonTemplate.Instantiate(_investButtonsRoot);
            copy.Transform.LocalScale = Vector3.One;
            group.AttachInvestButton(unlockedIds.Contains(group.buildingId), copy, OnClickedInvestButton, UpdateStarAndRank);
        }
    }

    public void StopCompletedEffects()
    {
        foreach (var p in _completeParticles) p.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
    }

    public void PlayCompletedEffects()
    {
        if (AccessibilitySettings.reducedMotion) return;
        foreach (var p in _completeParticles) p.Play();
    }

    public void OnClickedInvestButton(int buildingId)
    {
        var data = Common.gameData;
        if (data.ownedStarQuantity <= 0) return;
        var candidate = _groups.FirstOrDefault(g => g.buildingId == buildingId);
        if (!_groupsDict.TryGetValue(buildingId, out var group)) return;
        // A held button or a late click must not put stars into a locked or finished building.
        if (!group.unlocked || group.isInvested) return;
        Vibrator.Instance.VibrateStrong();
        _investingBuildingId = buildingId;
        // This call runs at once up to its first wait, so the star is already spent and the
        // group's count raised when the lines below read them. With 2 of 3 stars in, the click
        // makes it 3 and isInvested holds further down.
        TownTasks.Forget(AddStarThenCelebrate(group));
        TownTasks.Forget(PlayAddStarAnimation(_investingBuildingId));
        UpdateStarAndRank();
        // The group already counted the star, so as long as the stored count agrees, this refresh
        // sees no change and does not start the progress animation a second time.
        UpdateAllBuildingGroups();
        AttachInvestButtonsIfNeed();
        // Everything below is only for the click that completes the building.
        if (!group.isInvested) return;
        _focusedBuilding = candidate;
        if (_mainCamera is not null) _mainCamera.OrthographicSize = _cameraFocusOrthographicSizeForInvested;
        _focusCircleFinger.SetHintShown(false);
        // The hint leads to the next building; with none left the town is done and says so.
        var finished = data.IsMyTownFinished();
        if (data.isEnteredMyTown && !data.isClickedFocusAtMyTown && !finished) _focusCircleFinger.SetHintShown(true);
        if (finished) _rankUpBanner?.ShowTownComplete();
        Core.systemService?.OnInvestedBuilding(group.buildingId);
    }

    async Task AddStarThenCelebrate(BuildingGroup group)
    {
        await group.AddStar();
        // The await can last several frames, in which the town may have been left, so the
        // component is checked again before the particles play.
        if (group.isInvested && !IsDestroyed) PlayCompletedEffects();
    }

    void FocusBuildingIfNeed()
    {
        // The goal is fitted anew each frame, because it is computed from the camera's current
        // pose and shape.
        if (_focusedBuilding is null || _cameraController is null) return;
        _cameraController.FitByMove(_focusedBuilding.focusPositions);
        _cameraController.ManualUpdate(Time.DeltaTime);
    }

    void UpdateInvestButtonsIfNeed()
    {
        // With a focus size of 20, a view of 25 gives a scale of 0.8, a view of 40 gives 0.5
        // raised to 0.7, and a view of 10 gives 2 cut to 1. The small floor on the divisor avoids
        // dividing by zero.
        if (_mainCamera is null || !_mainCamera.IsAlive()) return;
        // Cards shrink as the view zooms out past the focus size, down to a size that stays readable.
        var scale = Math.Clamp(_cameraFocusOrthographicSize / MathF.Max(1e-3f, _mainCamera.OrthographicSize), MinCardScale, 1f);
        var device = EngineHost.Current.Device;
        var screen = new RectF(0, 0, device.RenderWidth, device.RenderHeight);
        _placed.Clear();
        foreach (var group in _groups)
        {
            if (!group.hasInvestButton || group.investButton is not { } button || !button.GameObject.ActiveSelf) continue;
            var at = _mainCamera.WorldToScreenPoint(group.buttonAnchor);
            // Starting from the anchor each frame discards the offset added last time, so offsets
            // never pile up. Position and scale must both be set before the card is measured
            // below.
            button.Transform.Position = new Vector3(at.X, at.Y, 0);
            button.Transform.LocalScale = new Vector3(scale);
            group.UpdateInvestButton();
            var unlockRank = MasterData.GetBuildingData(group.buildingId)?.unlockByRank ?? int.MaxValue;
            // Lower goes first: an unlocked building gets 0, one that opens at rank 3 gets 3, and
            // one without a table entry goes last.
            var priority = group.unlocked ? 0 : unlockRank;
            _placed.Add((button, priority, Vector2.Distance(new Vector2(at.X, at.Y), screen.Center)));
        }
        // Cards that can take stars first, the nearest the view's centre first; then the locks, the next rank's first.
        _placed.Sort(static (a, b) => a.Priority != b.Priority ? a.Priority.CompareTo(b.Priority) : a.Distance.CompareTo(b.Distance));

        _cards.Clear();
        foreach (var (button, priority, _) in _placed)
        {
            var wanted = ScreenRect(button.Transform, button.contentRect);
            // How far a card may be moved, in its own heights: one 100 pixels high gets 250 if it
            // can take stars, 90 if locked.
            var reach = wanted.Height * (priority == 0 ? 2.5f : 0.9f);
            _cards.Add(new TownCardLayout.Card(wanted, MustShow: priority == 0, reach));
        }
        _obstacles.Clear();
        foreach (var part in _overlay)
            if (part.GameObject.ActiveInHierarchy) _obstacles.Add(ScreenRect(part, part.Rect));
        // Offsets are read back by index, so _placed must keep the order in which _cards was
        // filled until the loop below is done. A null offset means the card found no place.
        _layout.Place(_cards, screen, _obstacles, _offsets);
        for (var i = 0; i < _placed.Count; i++)
        {
            var button = _placed[i].Button;
            button.SetPlaced(_offsets[i] is not null);
            if (_offsets[i] is { } offset) button.Transform.Position += new Vector3(offset, 0);
        }

        // Buttons of nearer buildings (lower on screen) draw over those behind them.
        _placed.Sort(static (a, b) => b.Button.Transform.Position.Y.CompareTo(a.Button.Transform.Position.Y));
        // The sort above breaks the match with _offsets, so it has to come after they are applied.
        // A card at height 600 gets index 0 and one at 300 index 1, drawn later and so on top.
        for (var i = 0; i < _placed.Count; i++)
        {
            var t = _placed[i].Button.Transform;
            if (t.GetSiblingIndex() != i) t.SetSiblingIndex(i);
        }
    }

    const float MinCardScale = 0.7f;

    /// <summary>
    /// Scratch lists, kept between frames to save allocations; their contents mean something only
    /// during one placement pass.
    /// </summary>
    readonly List<(InvestButton Button, int Priority, float Distance)> _placed = new();
    readonly List<TownCardLayout.Card> _cards = new();
    readonly List<RectF> _obstacles = new();
    readonly List<Vector2?> _offsets = new();
    readonly TownCardLayout _layout = new();

    /// <summary>A rectangle in an element's own units, on screen (the overlay's world units are pixels).</summary>
    static RectF ScreenRect(Transform element, RectF local)
    {
        // Two opposite corners are enough while the element is not rotated; the minimum and
        // absolute values keep the size positive if it is mirrored.
        var min = element.TransformPoint(new Vector3(local.X, local.Y, 0));
        var max = element.TransformPoint(new Vector3(local.X + local.Width, local.Y + local.Height, 0));
        return new RectF(MathF.Min(min.X, max.X), MathF.Min(min.Y, max.Y), MathF.Abs(max.X - min.X), MathF.Abs(max.Y - min.Y));
    }

    public void OnClickedFocus()
    {
        _focusCircleFinger.SetHintShown(false);
        Common.gameData.MarkFirstTimeClickedFocus();
        FocusNextBuilding();
    }

    /// <summary>Glides the camera to a building, as the focus button does (a keyboard focus moving onto its button).</summary>
    public void FocusBuilding(BuildingGroup group)
    {
        // Leaving early keeps a zoom the player has set since this building was focused.
        if (_focusedBuilding == group) return;
        _focusedBuilding = group;
        // The size changes at once; only the position glides, over the following frames.
        if (_mainCamera is not null) _mainCamera.OrthographicSize = _cameraFocusOrthographicSize;
    }

    /// <summary>
    /// Moves on to the next unlocked, unfinished building and wraps round. With candidates 2, 5 and
    /// 7, a focus on 5 leads to 7, and a focus on 7 or on nothing leads to 2. The focused building
    /// need not be a candidate itself, so this also works from one just completed. With no
    /// candidates the view stays as it is.
    /// </summary>
    public void FocusNextBuilding()
    {
        var candidates = _groups.Where(g => g.unlocked && !g.isInvested).ToList();
        BuildingGroup? next = null;
        if (_focusedBuilding is { } focused) next = candidates.FirstOrDefault(g => g.buildingId > focused.buildingId);
        next ??= candidates.FirstOrDefault();
        if (next is null) return;
        _focusedBuilding = next;
        if (_mainCamera is not null) _mainCamera.OrthographicSize = _cameraFocusOrthographicSize;
    }

    public void OnClickBack()
    {
        var scenes = EngineHost.Current.Scenes;
        if (scenes.IsRegistered(GameScene.LevelSelectSceneName)) scenes.LoadScene(GameScene.LevelSelectSceneName);
        else
        {
            Log.Warning($"Town: \"{GameScene.LevelSelectSceneName}\" is not registered; going back to the game.");
            scenes.LoadScene(MainSceneBuilder.Name);
        }
    }

    public void OnPlayedRewarded(int rewardedQuantity)
    {
        // The stars are credited first, because the refresh reads the owned quantity back from the
        // game data.
        Common.gameData.EarnStar(rewardedQuantity);
        UpdateStarAndRank();
    }
}
