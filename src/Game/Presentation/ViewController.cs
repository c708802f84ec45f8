/*
 * Initialize is the entry point: it hides the merge burst, colours the wall and background from
 * the ABTest switches, then leaves one header enabled and publishes it as gameHeader. Callers
 * reach the scene through the GameViews, UiViews and Environments groups, whose references are
 * fixed when the objects are built. UiViews is also an IGameHeader, so it can stand in when the
 * scene supplies no header. Its widgets are mostly optional, and a call for a missing one does
 * nothing.
 */
using System.Globalization;
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using GameKit.Scripts.Utils;
using GameKit.Scripts.Views;
using GameKit.Scripts.Views.Ui;
using Ternwick;

namespace Sorvelle;

/// <summary>
/// Every presentation object of the game scene, grouped into board views, UI views and sound output.
/// At start-up it applies the configured look of the board and picks the active header.
/// </summary>
public sealed class ViewController : Component
{
    /// <summary>
    /// Channels are 8-bit values divided by 255: 56, 58, 59 here and 127, 129, 131 for the classic
    /// wall.
    /// </summary>
    static readonly Color NewLookWall = new(0.21960784f, 0.22745098f, 0.23137255f);
    static readonly Color ClassicWall = new(0.49803922f, 0.5058824f, 0.5137255f);

    public required GameViews _gameViews { get; init; }
    public required UiViews _uiViews { get; init; }
    /// <summary>
    /// Defaults to an empty group, so environments can be read without a null check although its
    /// audioSource may still be null.
    /// </summary>
    public Environments _environments { get; init; } = new();
    public Templates _templates { get; init; } = new();
    /// <summary>
    /// Order matters: Initialize picks by position, with 0 for no town UI, 1 for town without level
    /// select and 2 for both.
    /// </summary>
    public GameHeader[] _gameHeaders { get; init; } = [];

    /// <summary>
    /// Null until Initialize has run, as is gameHeader; the null! only silences the compiler, so
    /// neither may be read earlier.
    /// </summary>
    public RoutineDelegator routineDelegator { get; private set; } = null!;
    public IGameHeader gameHeader { get; private set; } = null!;
    public GameViews gameViews => _gameViews;
    public UiViews uiViews => _uiViews;
    public Environments environments => _environments;
    public Templates templates => _templates;

    /// <summary>
    /// Returns this so that the call can be chained onto construction.
    /// </summary>
    public ViewController Initialize()
    {
        routineDelegator = new RoutineDelegator(this);
        // PlayBurst activates this object again when a merge needs it.
        _gameViews.mergeEffect.GameObject.SetActive(false);
        var newLook = ABTest.GetIsLevelNewUi();
        // The colour is written into the material itself, so everything drawn with that material
        // changes with it.
        if (_gameViews.wallMaterial is { } wall) wall.Color = newLook ? NewLookWall : ClassicWall;
        if (_gameViews.backgroundRenderer is { } background)
        {
            background.SharedMaterial = newLook ? _gameViews.backgroundWhiteMaterial : _gameViews.backgroundPastelMaterial;
            // The SpecularPureColor skin turns the background renderer off; its material is still
            // assigned above.
            background.Enabled = ABTest.GetSkinType() != ABTest.SkinType.SpecularPureColor;
        }
        // All headers go off before one is chosen, so a header left active in the scene cannot
        // show beside the chosen one.
        foreach (var header in _gameHeaders) header.SetEnable(false);
        // The town switch is tested first: without the town UI the index is 0 whatever the
        // level-select switch says.
        var index = !ABTest.GetHasMyTownUi() ? 0 : !ABTest.GetHasLevelSelectUi() ? 1 : 2;
        gameHeader = ChooseHeader(index);
        gameHeader.SetEnable(true);
        // Has to follow the choice: the UI group's widgets stay on only if ChooseHeader fell back
        // to this same object, and are hidden otherwise.
        _uiViews.SetEnable(ReferenceEquals(gameHeader, _uiViews));
        return this;
    }

    /// <summary>The wanted header, else the last one the scene has, else the UI group's own widgets.</summary>
    IGameHeader ChooseHeader(int index)
    {
        // With two headers, index 1 is returned here, while index 2 falls through to the last one,
        // also 1, and logs an error.
        if (index < _gameHeaders.Length) return _gameHeaders[index];
        if (_gameHeaders.Length > 0)
        {
            var last = _gameHeaders.Length - 1;
            Log.Error($"The scene has {_gameHeaders.Length} headers; header {index} is needed. Using header {last}.");
            return _gameHeaders[last];
        }
        Log.Error($"The scene has no headers; header {index} is needed. Using the UI group's own header widgets.");
        return _uiViews;
    }

    /// <summary>
    /// Required members must be set at construction; the nullable wall material and background
    /// renderer may be absent, and Initialize then skips their styling.
    /// </summary>
    public sealed class GameViews
    {
        public required CameraView _camera { get; init; }
        public required GameObject _levelRoot { get; init; }
        public GameObject? _fxRoot { get; init; }
        public required FxView _completeFx { get; init; }
        public required DebugLevelView _debugLevelView { get; init; }
        public Material? _wallMaterial { get; init; }
        public MeshRenderer? _backgroundRenderer { get; init; }
        public Material? _backgroundPastelMaterial { get; init; }
        public Material? _backgroundWhiteMaterial { get; init; }
        public required ParticleSystemMaterialController _mergeEffect { get; init; }

        public CameraView camera => _camera;
        public GameObject levelRoot => _levelRoot;
        public GameObject? fxRoot => _fxRoot;
        public FxView completeFx => _completeFx;
        public DebugLevelView debugLevelView => _debugLevelView;
        public Material? wallMaterial => _wallMaterial;
        public MeshRenderer? backgroundRenderer => _backgroundRenderer;
        public Material? backgroundPastelMaterial => _backgroundPastelMaterial;
        public Material? backgroundWhiteMaterial => _backgroundWhiteMaterial;
        public ParticleSystemMaterialController mergeEffect => _mergeEffect;
    }

    /// <summary>
    /// The screen-space UI. It serves as a plain header of its own (no opening) when the scene has no
    /// header; normally it is not the active one and its header widgets stay hidden.
    /// </summary>
    public sealed class UiViews : IGameHeader
    {
        public GameObject? _canvasRoot { get; init; }
        public required ScreenInputPoller _playerInput { get; init; }
        public required CanvasGroup _levelCompleteView { get; init; }
        public required CanvasGroup _levelFailedView { get; init; }
        public GameObject? _levelRewardRow { get; init; }
        public Text? _levelRewardText { get; init; }
        public required BallNumbersView _ballNumbersView { get; init; }
        public FirstTapHint? _firstTapHint { get; init; }
        public Text? _levelCountText { get; init; }
        public GetStarDisplay? _getStarDisplay { get; init; }
        public Text? _completeConditionText { get; init; }
        public ButtonView? _retryButton { get; init; }
        public ButtonView? _vibrationButton { get; init; }
        public ButtonView? _myTownButton { get; init; }
        public Sprite? _vibrationOnSprite { get; init; }
        public Sprite? _vibrationOffSprite { get; init; }
        Level? _level;

        public GameObject? canvasRoot => _canvasRoot;
        public ScreenInputPoller playerInput => _playerInput;
        public CanvasGroup levelCompleteView => _levelCompleteView;
        public CanvasGroup levelFailedView => _levelFailedView;
        public BallNumbersView ballNumbersView => _ballNumbersView;
        public FirstTapHint? firstTapHint => _firstTapHint;

        /// <summary>Shows the stars the level gave on the "Level complete" panel; none hides the row and centres the title.</summary>
        public void ShowLevelReward(int stars)
        {
            // Needs both the row and its text; if either is missing, the title keeps its current
            // layout too.
            if (_levelRewardRow is null || _levelRewardText is null) return;
            _levelRewardRow.SetActive(stars > 0);
            _levelRewardText.Content = "+" + stars.ToString(CultureInfo.InvariantCulture);
            // The title is found by child name, so renaming that child silently ends the
            // adjustment. With stars, a bottom inset of 170 keeps it clear of the row; with 0 it
            // fills the full height.
            if (_levelCompleteView.Transform.Find("Title") is RectTransform title) title.Stretch(bottom: stars > 0 ? 170 : 0);
        }

        public void Prepare(Level level, bool isRetry)
        {
            _level = level;
            // The text is passed as a function that captures this level, so the condition message
            // is worked out whenever Localize runs it.
            _completeConditionText?.Localize(() => Strings.Format("header.over", level.GetCompleteConditionMessage()));
        }

        public void Prepare(Level level) => Prepare(level, false);

        public void PrepareButtons(bool isShow)
        {
            // Hides by scale and leaves the active flag to SetEnable, so a button shows only when
            // both allow it. The town button is not affected.
            var scale = isShow ? Vector3.One : Vector3.Zero;
            if (_retryButton is not null) _retryButton.Transform.LocalScale = scale;
            if (_vibrationButton is not null) _vibrationButton.Transform.LocalScale = scale;
        }

        /// <summary>Shows the buttons a first try keeps back; these widgets have no opening to play.</summary>
        public void OnFirst() => PrepareButtons(true);

        /// <summary>
        /// Switches the header widgets only; the star display, the result panels and the button
        /// scales keep their state.
        /// </summary>
        public void SetEnable(bool enable)
        {
            _levelCountText?.GameObject.SetActive(enable);
            _completeConditionText?.GameObject.SetActive(enable);
            _retryButton?.GameObject.SetActive(enable);
            _vibrationButton?.GameObject.SetActive(enable);
            _myTownButton?.GameObject.SetActive(enable);
        }

        /// <summary>
        /// Writes a finished string, unlike SetLevelCountText, which hands over a function that
        /// looks up the wording.
        /// </summary>
        public void SetLevelTitle(string title)
        {
            if (_levelCountText is not null) _levelCountText.Content = title;
        }

        public void SetLevelCountText(int levelCount, bool isRewardedLevel)
        {
            if (_levelCountText is not null)
                _levelCountText.Localize(() => Strings.Format(isRewardedLevel ? "board.bonus" : "board.level", levelCount));
        }

        public void UpdateStarQuantity() => _getStarDisplay?.UpdateStarQuantity();

        /// <summary>
        /// Without a star display the task completes at once, so a caller awaiting it carries on.
        /// </summary>
        public async Task PlayGetStarAnimation(int toQuantity)
        {
            if (_getStarDisplay is not null) await _getStarDisplay.PlayRewardAnimation(toQuantity);
        }

        /// <summary>
        /// The handler is dropped when the button is absent, so the action must not be the only way
        /// to reach something essential.
        /// </summary>
        public void InitVibButton(Action onClick) => _vibrationButton?.Initialize(onClick);
        public void InitRetryButton(Action onClick) => _retryButton?.Initialize(onClick);
        public void InitMyTownButton(Action onClick) => _myTownButton?.Initialize(onClick);
        public void UpdateByLevel() { }

        public void UpdateVibrationState(bool isOn) => _vibrationButton?.SetSprite(isOn ? _vibrationOnSprite : _vibrationOffSprite);

        public void OfferRetry(bool offer)
        {
            // Only ever reveals: false leaves the buttons as they are, and true brings back the
            // vibration button along with retry.
            if (offer) PrepareButtons(true);
        }

        internal Level? level => _level;
    }

    public sealed class Environments
    {
        public AudioSource? _audioSource { get; init; }
        public AudioSource? audioSource => _audioSource;
    }

    public sealed class Templates;
}
