using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace Sorvelle;

/// <summary>
/// The board's pause: Escape, a gamepad's Start, the header's pause button, or the window losing the focus during a level
/// opens the pause panel and holds scaled time still (physics, tweens, the level's routines, the merge
/// animations); unscaled waits go on. Restart goes through the game manager's retry, so it is recorded
/// and paced as a retry; Levels leaves the level unfinished for the level-select screen. R restarts the
/// level while no panel is open.
/// </summary>
public sealed class PauseController : Component
{
    /// <summary>The clock's pause reason while the panel is open.</summary>
    public const string PauseReason = "pause panel";

    public required GameScene _gameScene { get; init; }
    public required PausePanel _panel { get; init; }
    EngineHost _host = null!;
    UiSystem _ui = null!;
    bool _hooked;

    public PausePanel panel => _panel;
    public bool isPaused => _panel.IsShown;

    GameManager? manager => _gameScene.manager;

    /// <summary>A level is being played: set up and in play, not in its closing sequence.</summary>
    bool inLevel => manager is { level: not null, state: IGameRule.State.Game };

    protected override void Awake()
    {
        _host = EngineHost.Current;
        _ui = UiSystem.For(_host);
        _ui.BackRequested += OnBack;
        _ui.KeyPressed += OnKey;
        _host.Device.SuspendChanged += OnSuspendChanged;
        _hooked = true;
        _panel._resumeButton.OnClick.AddListener(Resume);
        _panel._restartButton.OnClick.AddListener(Restart);
        _panel._levelsButton.OnClick.AddListener(LeaveToLevels);
        _panel._soundButton.OnClick.AddListener(() => AudioSettings.SetSound(!AudioSettings.soundOn));
        _panel._musicButton.OnClick.AddListener(() => AudioSettings.SetMusic(!AudioSettings.musicOn));
        _panel._fullScreenButton.OnClick.AddListener(() => _host.Device.Window?.ToggleFullScreen());
        _panel._colorBlindButton.OnClick.AddListener(() => AccessibilitySettings.SetColorBlind(!AccessibilitySettings.colorBlind));
        _panel._reducedMotionButton.OnClick.AddListener(() => AccessibilitySettings.SetReducedMotion(!AccessibilitySettings.reducedMotion));
        _panel._quitButton.OnClick.AddListener(() => QuitDialog.Open());
        _panel._modal.OnBack = Resume;
        // A gamepad's Start closes the panel it opened.
        _panel._modal.KeyHandler = key =>
        {
            if (key != GameKey.Pause) return false;
            Resume();
            return true;
        };
    }

    protected override void Start()
    {
        // Every header the scene may show gets the button; the view controller picks one of them.
        foreach (var root in _host.Scenes.AllRoots())
            foreach (var header in root.GetComponentsInChildren<GameHeader>(includeInactive: true))
                header.InitPauseButton(Open);
    }

    public void Open()
    {
        if (_panel.IsShown) return;
        _panel.Show(canRestart: inLevel, canLeave: inLevel && canLeaveToLevels);
        _host.Clock.Pause(PauseReason);
        _host.Log.Info("Paused");
    }

    public void Resume()
    {
        if (!_panel.IsShown) return;
        _panel.Hide();
        _host.Clock.Resume(PauseReason);
        _host.Log.Info("Resumed");
    }

    /// <summary>A retry, as the header's retry button makes it; nothing outside a level in play.</summary>
    public void Restart()
    {
        if (!inLevel) return;
        Resume();
        _host.Log.Info("Restart level");
        manager!.OnClickedRetryButton();
    }

    /// <summary>Back to the level-select screen, the way out of a level that cannot be won.</summary>
    public void LeaveToLevels()
    {
        if (!inLevel || !canLeaveToLevels) return;
        Resume();
        _host.Log.Info("Back to the levels");
        manager!.LeaveToLevelSelect();
    }

    bool canLeaveToLevels => manager is { hasSelectLevelUi: true } && _host.Scenes.IsRegistered(GameScene.LevelSelectSceneName);

    void OnBack()
    {
        if (_panel.IsShown) Resume();
        else Open();
    }

    void OnKey(GameKey key)
    {
        if (key == GameKey.R) Restart();
        else if (key == GameKey.Pause && inLevel) Open();
    }

    void OnSuspendChanged(bool suspended)
    {
        // Coming back finds the panel open, so play starts again only when the player says so. A playback
        // of a best run only holds still: the player's input stops it rather than resuming it.
        if (suspended && inLevel && manager?.daily is not { watching: true }) Open();
    }

    protected override void OnDestroy()
    {
        if (_hooked)
        {
            _ui.BackRequested -= OnBack;
            _ui.KeyPressed -= OnKey;
            _host.Device.SuspendChanged -= OnSuspendChanged;
            _hooked = false;
        }
        _host.Clock.Resume(PauseReason);
    }
}
