using System.Collections;
using System.Globalization;
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using GameKit.Scripts.Debugs;
using GameKit.Scripts.Presentations;
using GameKit.Scripts.Views.Ui;
using Olvane.HyperCasual;

namespace Sorvelle;

/// <summary>
/// Runs one level at a time: set-up, start, the per-frame win and loss test and tap handling, the
/// complete, fail and retry sequences, progress records, and disposal before the next attempt.
/// </summary>
public sealed class GameManager : IGameRule
{
    public const string VibrationPrefsKey = "mjp_vib";
    public const string ColorBlindPalettePath = "Palettes/ColorBlind";
    const string ScenePrefix = "Sorvelle/Scenes/";

    readonly ViewController _vc;
    readonly DebugShortcut _debugShortcut;
    SoundPlayer<Sound> _soundPlayer = null!;
    bool _setupLevel;
    bool _readyPlay;
    Vector2? _keyTap;
    float _readyPlayInterval;
    Level? _level;
    int _skipIntrBeforeLevel;
    GameKit.Scripts.Models.SoundModel<Sound>? _soundModel;
    bool _isRewardedLevel;
    // A player's own level: no stars, no level progress, no advertisements; it ends where it was started from.
    bool _isPlayerLevel;
    LevelModel _levelModel = null!;
    bool _hasLevelSelectUi;
    bool _hasMyTownUi;
    IReadOnlyList<ColorModel.Info> _palette = [];
    ColorModel? _colorBlindPalette;
    bool _offeringRetry;
    // Stars the last completion earned; the complete sequence shows them after they were saved.
    int _levelReward;
    DailyRun? _daily;

    public GameManager(ViewController vc)
    {
        _vc = vc;
        _debugShortcut = new DebugShortcut(this);
    }

    public ViewController vc => _vc;
    public SoundPlayer<Sound> soundPlayer => _soundPlayer;
    public bool readyPlay => _readyPlay;
    public bool hasSelectLevelUi => _hasLevelSelectUi;
    public IGameRule.State state { get; private set; }
    public Level? level => _level;

    /// <summary>The board is stuck (at rest, nothing to merge, not failed) and the header offers the retry button.</summary>
    public bool offeringRetry => _offeringRetry;

    /// <summary>The last <see cref="CoPlayLevel(LevelModel, bool)"/> ended because its template could not be set up.</summary>
    public bool lastSetupFailed { get; private set; }
    public DebugShortcut debugShortcut => _debugShortcut;

    public bool isEndGame => false;

    /// <summary>
    /// The daily level this manager plays, in place of the bundles' levels: one attempt per scene (a fail or
    /// a retry ends it, and the scene starts again), its own record, no move of the next level.
    /// </summary>
    public DailyRun? daily
    {
        get => _daily;
        set => _daily = value;
    }

    /// <summary>
    /// Counts from 0, and the header shows it plus 1. A specified bonus-level index takes
    /// precedence over ordinary progress.
    /// </summary>
    public int levelIndex
    {
        get
        {
            var data = Common.gameData;
            return data.specifiedRewardedLevelIndex ?? data.GetLevelIndex();
        }
    }

    public AdUseCase? adUseCase => Core.adUseCase;

    public GameKit.Scripts.Models.SoundModel<Sound>? GetSoundModel() => _soundModel;
    public LevelModel GetLevelModel() => _levelModel;
    /// <summary>The level's palette, or the colour-blind one in that mode; chosen at set-up so a level never mixes the two.</summary>
    public IReadOnlyList<ColorModel.Info> GetColorPallet() => _palette;
    public int GetMinMergeValue() => 1;
    public int GetMaxMergeValue() => GetColorPallet().Count;
    /// <summary>
    /// Merge values count from 1 and palette entries from 0: value 1 takes entry 0, and with five
    /// entries the values 0 and 6 both give the fallback colour.
    /// </summary>
    public Vector4 GetColorByMergeValue(int mergeValue) =>
        mergeValue >= 1 && mergeValue <= _palette.Count ? _palette[mergeValue - 1].color : ColorModel.Fallback;

    IGameHeader header => _vc.gameHeader;

    /// <summary>
    /// Has to run before CoPlayLevel, which relies on the sound player, the header callbacks and
    /// the colour-blind palette prepared here. The sound model is null when no bundle could be
    /// loaded.
    /// </summary>
    public void Init(GameKit.Scripts.Models.SoundModel<Sound>? soundModel)
    {
        _soundModel = soundModel;
        state = IGameRule.State.PreGame;
        if (Core.systemService is { } service) service.gameRule = this;
        _soundPlayer = new SoundPlayer<Sound>(_vc.environments.audioSource, _soundModel);
        _vc.uiViews.playerInput.Initialize(ScreenInputPoller.NormalizeBase.ScreenWidth);
        _vc.uiViews.ballNumbersView.Initialize(_vc.gameViews.camera.main);
        header.InitRetryButton(OnClickedRetryButton);
        header.InitVibButton(OnClickedVibrationButton);
        header.InitMyTownButton(OnClickedMyTownButton);
        _vc.gameViews.debugLevelView.onDrawGizmos = OnDrawGizmo;
        // The children are copied to an array first, so that destroying them cannot disturb the
        // list being walked.
        foreach (var child in _vc.gameViews.levelRoot.Transform.Children.ToArray()) EngineObject.Destroy(child.GameObject);
        UpdateVibration();
        _skipIntrBeforeLevel = 0;
        _hasLevelSelectUi = ABTest.GetHasLevelSelectUi();
        _hasMyTownUi = ABTest.GetHasMyTownUi();
        // Read at start even when the mode is off, so a damaged file is reported before anyone needs it.
        _colorBlindPalette = LevelBundle.LoadPalette(ColorBlindPalettePath);
    }

    /// <summary>
    /// Builds a level as it stands before its first move and holds it there, for the editor to draw with:
    /// nothing starts, no rule runs and taps do nothing. <see cref="UpdateStill"/> keeps its labels in place.
    /// </summary>
    public void ShowStill(LevelModel levelModel, Prefab<Level> template)
    {
        ReleaseLevel();
        _levelModel = levelModel;
        _isRewardedLevel = false;
        _palette = ChoosePalette();
        _level = template.Instantiate(_vc.gameViews.levelRoot.Transform);
        _level.Initialize(this, this);
        header.Prepare(_level);
        _setupLevel = true;
    }

    public void UpdateStill(float deltaTime)
    {
        if (!_setupLevel || _level is null) return;
        _level.ManualUpdate(deltaTime);
        UpdateLabels();
        _level.ManualLateUpdate();
        _vc.uiViews.playerInput.ClearInput();
    }

    void UpdateLabels()
    {
        var labels = _vc.uiViews.ballNumbersView;
        var symbols = AccessibilitySettings.colorBlind;
        foreach (var ball in _level!.allBalls)
        {
            labels.UpdateText(ball, DisplayTextCache.Get(ball.displayValue), DisplayTextCache.GetShort(ball.displayValue));
            labels.UpdateSymbol(ball, symbols ? IconArt.Symbol(_level.GetPaletteIndex(ball)) : null);
            labels.ScaleText(ball);
        }
    }

    /// <summary>Plays one level model until it is completed (failures and retries set it up again).</summary>
    public IEnumerator CoPlayLevel(LevelModel levelModel, bool isRewardedLevel)
    {
        ReleaseLevel();
        _levelModel = levelModel;
        _isRewardedLevel = isRewardedLevel;
        _isPlayerLevel = false;
        lastSetupFailed = false;
        yield return CoPlayLevel();
    }

    /// <summary>Plays a player's level until it is won: it earns nothing and leaves the level progress as it was.</summary>
    public IEnumerator CoPlayPlayerLevel(LevelModel levelModel)
    {
        ReleaseLevel();
        _levelModel = levelModel;
        _isRewardedLevel = false;
        _isPlayerLevel = true;
        lastSetupFailed = false;
        yield return CoPlayLevel();
    }

    public bool isPlayerLevel => _isPlayerLevel;

    IEnumerator CoPlayLevel()
    {
        var isRetry = false;
        while (true)
        {
            var setupError = false;
            yield return CoSetupLevel(isRetry, () => setupError = true);
            if (setupError)
            {
                lastSetupFailed = true;
                OnErrorSetupLevel();
                yield break;
            }
            StartLevel();
            yield return CoOnStartLevel();
            while (state == IGameRule.State.Game) yield return null;
            switch (state)
            {
                case IGameRule.State.Complete:
                    yield return CoOnCompleteLevel();
                    isRetry = false;
                    break;
                case IGameRule.State.Failure:
                    yield return CoOnFailLevel();
                    isRetry = true;
                    break;
                case IGameRule.State.Retry:
                    yield return CoOnRetryLevel();
                    isRetry = true;
                    break;
            }
            // A finished level stays up until whatever follows replaces it: the scene that follows is
            // built after this frame is drawn, and an empty board would flash for a frame.
            if (state == IGameRule.State.Complete || _daily is not null) yield break;
            DisposeLevel();
        }
    }

    /// <summary>Lets go of the level still standing, if any; the next level set-up or leaving the scene calls it.</summary>
    public void ReleaseLevel()
    {
        if (_setupLevel) DisposeLevel();
    }

    IEnumerator CoSetupLevel(bool isRetry, Action onError)
    {
        var path = _levelModel.templatePath;
        var template = Resources.Load<Prefab<Level>>(path);
        if (template is null)
        {
            Log.Error("[GameManager] Levelがロードできません。" + path);
            onError();
            yield break;
        }
        _palette = ChoosePalette();
        _level = template.Instantiate(_vc.gameViews.levelRoot.Transform);
        _level.Initialize(this, this);
        if (_daily is not null) header.SetLevelTitle(_daily.title);
        else if (_isPlayerLevel) header.SetLevelTitle(PlayerLevelPlay.Title(_levelModel.templateName));
        else header.SetLevelCountText(levelIndex + 1, _isRewardedLevel);
        header.UpdateStarQuantity();
        header.Prepare(_level);
        header.PrepareButtons(isRetry || _level is not CodeNumberLevel);
        _vc.uiViews.levelCompleteView.GameObject.SetActive(false);
        _vc.uiViews.levelFailedView.GameObject.SetActive(false);
        _vc.gameViews.completeFx.GameObject.SetActive(false);
        _setupLevel = true;
        _offeringRetry = false;
        _readyPlay = false;
        _readyPlayInterval = 1f;
        if (!isRetry && _level is CodeNumberLevel)
        {
            header.OnFirst();
            yield return new WaitForSeconds(0.4f);
        }
        _level.GameStart();
    }

    /// <summary>
    /// Falls back to the level's own colours when the colour-blind palette could not be loaded.
    /// </summary>
    IReadOnlyList<ColorModel.Info> ChoosePalette()
    {
        if (!AccessibilitySettings.colorBlind) return _levelModel.colorModel.colorPalette;
        return _colorBlindPalette?.colorPalette ?? _levelModel.colorModel.colorPalette;
    }

    public void StartLevel()
    {
        state = IGameRule.State.Game;
        if (_daily is not null)
        {
            _daily.OnStart();
            Core.systemService?.OnRewardedLevelStart();
            return;
        }
        if (_isPlayerLevel) return;
        var data = Common.gameData;
        if (!data.canShowInterstitial && data.savedLevelIndex + 1 >= _skipIntrBeforeLevel) data.canShowInterstitial = true;
        Common.Save();
        if (!_isRewardedLevel)
        {
            Core.scalabilityAdWrapper?.OnLevelStart();
            Core.systemService?.OnLevelStart(true);
        }
        else
        {
            Core.systemService?.OnRewardedLevelStart();
            SendTotalPlayTime("rewarded_level_start");
        }
    }

    /// <summary>
    /// The level is won: the advanced index, the stars it earns and the level-end records reach the disk
    /// in one save, so no kill can keep a cleared level without its stars (the header counts them up later).
    /// </summary>
    public void CompleteLevel() => Common.SaveTogether(RecordCompletion);

    void RecordCompletion()
    {
        state = IGameRule.State.Complete;
        var data = Common.gameData;
        _levelReward = 0;
        if (_daily is not null)
        {
            _levelReward = _daily.OnClear(this);
            if (_levelReward > 0) data.EarnStar(_levelReward);
            return;
        }
        if (_isPlayerLevel) return;
        if (_hasMyTownUi)
        {
            if (_isRewardedLevel) _levelReward = ABTest.defaultStartQuantityPerRewardedLevel;
            else if (data.specifiedClearedLevelIndex is null) _levelReward = ABTest.defaultStartQuantityPerLevel;
        }
        if (_isRewardedLevel) Core.systemService?.OnRewardedLevelEnd(true);
        else
        {
            Core.systemService?.OnLevelEnd(true);
            data.OnLevelCleared();
        }
        if (_levelReward > 0) data.EarnStar(_levelReward);
        else if (!_isRewardedLevel) Common.Save();
    }

    public void FailLevel()
    {
        state = IGameRule.State.Failure;
        if (_isPlayerLevel || _daily is not null) return;
        if (_isRewardedLevel) Core.systemService?.OnRewardedLevelFailed(true);
        else Core.systemService?.OnLevelFail(true);
    }

    public void RetryLevel()
    {
        state = IGameRule.State.Retry;
        if (_isPlayerLevel || _daily is not null) return;
        if (!_isRewardedLevel) Core.systemService?.OnLevelRetry(true);
        else SendTotalPlayTime("rewarded_level_retry");
    }

    /// <summary>A normal level whose template is missing is skipped as cleared; a bonus level leaves progress alone.</summary>
    public void OnErrorSetupLevel()
    {
        if (_isRewardedLevel || _isPlayerLevel || _daily is not null) return;
        Common.gameData.OnLevelCleared();
        Common.Save();
    }

    static void SendTotalPlayTime(string eventName)
    {
        if (Core.systemService is { } service) service.Analytics.AddEvent(eventName, [new("total_play_time", service.TotalPlayTime)]);
    }

    /// <summary>The first level, never cleared: its board is two small bubbles and nothing says what to do.</summary>
    bool _firstTapHintDue;

    /// <summary>The bubble the first-tap hint points at while it shows; none otherwise.</summary>
    public Ball? firstTapHintBall => _firstTapHintDue ? _level?.allBalls.FirstOrDefault(b => b.valid) : null;

    void UpdateFirstTapHint(bool tapped)
    {
        if (!_firstTapHintDue || _vc.uiViews.firstTapHint is not { } hint) return;
        var ball = firstTapHintBall;
        var camera = _vc.gameViews.camera.main;
        if (tapped || _level!.merging || state != IGameRule.State.Game || ball is null || camera is null)
        {
            _firstTapHintDue = false;
            hint.Hide();
            return;
        }
        var centre = camera.WorldToScreenPoint(ball.GetPosition());
        var edge = camera.WorldToScreenPoint(ball.GetPosition() + new Vector3(ball.GetRadius(), 0, 0));
        hint.ShowAt(centre, 2 * MathF.Abs(edge.X - centre.X));
    }

    IEnumerator CoOnStartLevel()
    {
        _firstTapHintDue = _daily is null && !_isRewardedLevel && levelIndex == 0 && Common.gameData.savedLevelIndex == 0;
        Log.Info("[GameManager] Start Level");
        _level!.ManualStart();
        yield return new WaitForSeconds(1f);
    }

    IEnumerator CoOnCompleteLevel()
    {
        Log.Info("[GameManager] Complete Level");
        var reward = _levelReward;
        var data = Common.gameData;
        var gotReward = reward > 0;
        yield return new WaitForSeconds(0.25f);
        _vc.uiViews.ShowLevelReward(reward);
        ShowPanel(_vc.uiViews.levelCompleteView);
        _vc.gameViews.completeFx.GameObject.SetActive(true);
        // Confetti across the screen is what reduced motion leaves out; nothing waits for it.
        if (!AccessibilitySettings.reducedMotion) _vc.gameViews.completeFx.Play();
        _soundPlayer.PlayOnShot(Sound.LevelComplete, 1f);
        if (gotReward)
        {
            yield return new WaitForSeconds(1.5f);
            yield return CoPlayGotRewardAnimation(data.ownedStarQuantity);
        }
        else yield return new WaitForSeconds(3f);
        yield return CoInterstitialStep();
    }

    IEnumerator CoInterstitialStep()
    {
        // A playback is only watched: it must not cost an advertisement.
        if (_isPlayerLevel || _daily is { watching: true }) yield break;
        if (Common.gameData.canShowInterstitial)
        {
            if (adUseCase is { } pacing) yield return pacing.CoPlayInterstitial();
            yield break;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Level{0}まで広告を表示しません", _skipIntrBeforeLevel));
    }

    IEnumerator CoPlayGotRewardAnimation(int toQuantity)
    {
        if (!_hasMyTownUi) yield break;
        yield return header.PlayGetStarAnimation(toQuantity);
        yield return new WaitForSeconds(1f);
    }

    IEnumerator CoOnFailLevel()
    {
        ShowPanel(_vc.uiViews.levelFailedView);
        yield return new WaitForSeconds(3f);
        yield return CoInterstitialStep();
    }

    IEnumerator CoOnRetryLevel()
    {
        if (_daily is null) Common.gameData.MarkRetriedToLevel(_level!.GameObject.Name);
        Log.Info("[GameManager] Failed Level");
        if (!_isPlayerLevel && _level!.IsOnRetryShowInterstitialAd() && Common.gameData.canShowInterstitial && adUseCase is { } pacing)
            yield return pacing.CoPlayInterstitial();
        yield return new WaitForSeconds(0.25f);
    }

    /// <summary>
    /// Starts at 0.2 opacity and fades to full in 0.3 seconds. Callers do not wait for the fade;
    /// their own longer waits cover it.
    /// </summary>
    static void ShowPanel(CanvasGroup panel)
    {
        panel.GameObject.SetActive(true);
        panel.Alpha = 0.2f;
        Tween.To(() => panel.Alpha, a => panel.Alpha = a, 1f, 0.3f).SetTarget(panel);
    }

    void DisposeLevel()
    {
        _setupLevel = false;
        _firstTapHintDue = false;
        _vc.uiViews.firstTapHint?.Hide();
        _level!.Dispose();
        _vc.uiViews.ballNumbersView.CollectAll();
        EngineObject.Destroy(_level.GameObject);
    }

    public void OnAddBall(Ball ball) => _vc.uiViews.ballNumbersView.CreateNumber(ball);

    public void ManualUpdate(float deltaTime)
    {
        if (!_setupLevel || _level is null) return;
        if (!_readyPlay)
        {
            _readyPlayInterval -= deltaTime;
            _readyPlay = _readyPlayInterval < 0;
            // From here a tap counts; a log read beside a run (or a script driving the window) can tell when.
            if (_readyPlay) Log.Info("[GameManager] Ready to play");
        }
        _level.ManualUpdate(deltaTime);
        if (state == IGameRule.State.Game) _daily?.OnFrame(deltaTime);
        UpdateLabels();
        if (_readyPlay && state == IGameRule.State.Game && !_level.merging)
        {
            if (_level.IsCompleteLevel()) CompleteLevel();
            else if (_level.IsFailure()) FailLevel();
        }
        if (_readyPlay) UpdateRetryOffer();
        if (_readyPlay) UpdateFirstTapHint(_vc.uiViews.playerInput.pointerDown || _keyTap is not null);
        var input = _vc.uiViews.playerInput;
        if (input.pointerDown && !_level.merging) HandleTap(input.screenPosition);
        else if (_keyTap is { } keyTap && !_level.merging) HandleTap(keyTap);
        _keyTap = null;
        _level.ManualLateUpdate();
        input.ClearInput();
    }

    /// <summary>
    /// A board at rest with nothing to merge that has not failed (a code-number level with moves left)
    /// can only end through the retry button, so the header points at it for as long as that lasts.
    /// </summary>
    void UpdateRetryOffer()
    {
        var stuck = state == IGameRule.State.Game && !_level!.merging && !_level.HasAnyMovingBalls() && !_level.HasConnectableBall();
        // The header is told only when the answer changes, not on every frame.
        if (stuck == _offeringRetry) return;
        _offeringRetry = stuck;
        header.OfferRetry(stuck);
    }

    /// <summary>
    /// A tap from the keyboard or a gamepad at a screen point (a bubble's centre): handled in this frame's
    /// update, where a pointer's tap is, under the same rules.
    /// </summary>
    public void TapAt(Vector2 screenPosition) => _keyTap = screenPosition;

    void HandleTap(Vector2 screenPosition)
    {
        var camera = _vc.gameViews.camera.main;
        if (camera is null || _level is null) return;
        var ray = camera.ScreenPointToRay(new Vector3(screenPosition, 0));
        var p = _level.plane.Intersect(ray);
        var hit = Physics2D.Raycast(new Vector2(p.X, p.Y), new Vector2(ray.Direction.X, ray.Direction.Y));
        if (hit?.Collider.GameObject.GetComponent<Ball>() is not { } ball) return;
        _daily?.OnTap();
        if (_level.TryMergeBall(ball)) return;
        _soundPlayer.PlayOnShot(Sound.Tapped, 1f);
        _level.Bounce(ball, Vector3.UnitY);
    }


    /// <summary>
    /// Empty because the level's own late update already runs at the end of ManualUpdate.
    /// </summary>
    public void ManualLateUpdate(float deltaTime) { }
    public void ManualFixedUpdate(float deltaTime) { }

    public void OnClickedRetryButton()
    {
        // Only a running level can be retried. A second press, or one during an end sequence,
        // finds another state and is ignored, so the coroutine sees a single outcome.
        if (state == IGameRule.State.Game) RetryLevel();
    }

    /// <summary>
    /// The default of 1 leaves vibration on until the player switches it off.
    /// </summary>
    public static bool GetVibrationEnable() => Prefs.GetInt(VibrationPrefsKey, 1) == 1;

    public void SetVibration(bool isOn)
    {
        Prefs.SetInt(VibrationPrefsKey, isOn ? 1 : 0);
        Prefs.Save();
        UpdateVibration();
    }

    public void OnClickedVibrationButton() => SetVibration(!GetVibrationEnable());

    /// <summary>
    /// Applies the stored choice to both the vibrator and the header icon; Init calls it so that
    /// they agree from the start.
    /// </summary>
    public void UpdateVibration()
    {
        var enabled = GetVibrationEnable();
        Vibrator.ToggleVibration(enabled);
        header.UpdateVibrationState(enabled);
    }

    /// <summary>
    /// Leaves the level for the level-select screen as the town button leaves it: no fail, no stars, the
    /// next level stays next. A bonus level keeps the advertisement it was opened with.
    /// </summary>
    public void LeaveToLevelSelect()
    {
        var data = Common.gameData;
        if (_isPlayerLevel)
        {
            PlayerLevelPlay.Return();
            return;
        }
        if (_isRewardedLevel) data.paidRewardedLevelIndex = data.specifiedRewardedLevelIndex;
        EngineHost.Current.Scenes.LoadScene(GameScene.LevelSelectSceneName);
    }

    /// <summary>
    /// Leaves without ending the level; GameScene releases the board when it is destroyed.
    /// </summary>
    public static void OnClickedMyTownButton()
    {
        Core.systemService?.OnMyTownClicked();
        EngineHost.Current.Scenes.LoadScene(ScenePrefix + (ABTest.GetIsMyTownNewUi() ? "MyTownScene_230407" : "MyTownScene"));
    }

    void OnDrawGizmo() { }
}
