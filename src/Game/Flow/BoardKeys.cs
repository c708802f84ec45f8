using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using GameKit.Scripts.Views.Ui;

namespace Sorvelle;

/// <summary>
/// The board by keyboard or gamepad. The arrows move a selection ring to the nearest bubble in that
/// direction; Enter or Space taps the selected bubble where a click on its centre would. Tab moves the
/// focus to the header's buttons (the arrows then step along them, Enter presses one) and back. The ring
/// follows its bubble as it moves and, when the bubble merges into another, moves to the receiver. It shows
/// only while the player navigates by keys; the first arrow after the mouse moved shows it where it was.
/// A level starts with the selection on the bubble the first-tap hint points at, else the one nearest the
/// board's centre.
/// </summary>
public sealed class BoardKeys : Component
{
    /// <summary>The ring's diameter over its bubble's.</summary>
    const float RingScale = 1.35f;
    /// <summary>The ring around a header button, over the button's size.</summary>
    const float HeaderRingScale = 1.3f;
    const float PulseSpeed = 5f;
    const float PulseAmount = 0.05f;

    public required GameScene _gameScene { get; init; }
    public required Image _ring { get; init; }

    UiSystem _ui = null!;
    Level? _level;
    Ball? _selected;
    Vector2 _lastScreen;
    bool _onHeader;
    int _headerIndex;
    bool _shown;

    /// <summary>The bubble the next Enter taps; none before a level is set up.</summary>
    public Ball? selected => Current();

    /// <summary>The focus is on the header's buttons, not the board.</summary>
    public bool onHeader => _onHeader;

    /// <summary>The header button Enter presses while the focus is on the header.</summary>
    public ButtonView? focusedHeaderButton => _onHeader && HeaderButtons() is { Count: > 0 } buttons ? buttons[Math.Min(_headerIndex, buttons.Count - 1)] : null;

    /// <summary>The ring is drawn this frame.</summary>
    public bool ringShown => _shown;

    GameManager? manager => _gameScene.manager;

    protected override void Awake()
    {
        _ui = UiSystem.For(EngineHost.Current);
        _ui.KeyPressed += OnKey;
        _ring.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        _ui.KeyPressed -= OnKey;
        Track(null);
    }

    void OnKey(GameKey key)
    {
        if (manager is not { level: { } level } m || m.state != IGameRule.State.Game) return;
        Track(level);
        var revealing = !_shown;
        switch (key)
        {
            case GameKey.Tab:
                _onHeader = !_onHeader && HeaderButtons().Count > 0;
                _headerIndex = 0;
                break;
            case GameKey.Up or GameKey.Down or GameKey.Left or GameKey.Right:
                if (revealing) break;
                var direction = SpatialNavigation.DirectionOf(key)!.Value;
                if (_onHeader) StepHeader(direction.X + direction.Y > 0 ? 1 : -1);
                else if (Nearest(direction) is { } next) _selected = next;
                break;
            case GameKey.Enter or GameKey.Space:
                if (_onHeader)
                {
                    if (focusedHeaderButton?.button is { Interactable: true } button) button.Click();
                }
                else if (Current() is { } ball && ScreenOf(ball) is { } point) m.TapAt(point);
                break;
        }
    }

    /// <summary>Follows the level being played: a new one starts its selection afresh.</summary>
    void Track(Level? level)
    {
        if (level == _level) return;
        if (_level is not null) _level.onMergeBallEvent -= OnMerged;
        _level = level;
        _selected = null;
        _onHeader = false;
        if (_level is not null) _level.onMergeBallEvent += OnMerged;
    }

    void OnMerged(Ball target, IReadOnlyList<Ball> merged)
    {
        if (_selected is not null && merged.Contains(_selected)) _selected = target;
    }

    /// <summary>The selected bubble, choosing again when it has gone (merged away, dropped, a new level).</summary>
    Ball? Current()
    {
        if (_level is null) return null;
        if (_selected is { } ball && Selectable(ball)) return ball;
        // Mid-merge the ring rides the bubble into its receiver; the merge's end hands the selection over.
        if (_selected is { valid: true, merging: true } && _selected.IsAlive()) return _selected;
        _selected = _selected is null ? StartBall() : NearestTo(_lastScreen);
        return _selected;
    }

    Ball? StartBall()
    {
        if (manager?.firstTapHintBall is { } hinted && Selectable(hinted)) return hinted;
        var camera = Camera();
        if (camera is null) return null;
        var centre = camera.WorldToScreenPoint(new Vector3(0, MainSceneBuilder.CameraPosition.Y, 0));
        return NearestTo(new Vector2(centre.X, centre.Y));
    }

    Ball? NearestTo(Vector2 point)
    {
        Ball? best = null;
        var bestDistance = float.MaxValue;
        foreach (var ball in Candidates())
        {
            var d = Vector2.DistanceSquared(ScreenOf(ball)!.Value, point);
            if (d < bestDistance) (best, bestDistance) = (ball, d);
        }
        return best;
    }

    /// <summary>The bubble the arrow points at from the selection; the selection itself when nothing lies that way.</summary>
    Ball? Nearest(Vector2 direction)
    {
        if (Current() is not { } from || ScreenOf(from) is null) return Current();
        return SpatialNavigation.Nearest(Candidates(), from, ball => ScreenOf(ball)!.Value, direction) ?? from;
    }

    IEnumerable<Ball> Candidates()
    {
        if (_level is null || Camera() is null) yield break;
        var device = EngineHost.Current.Device;
        foreach (var ball in _level.allBalls)
        {
            if (!Selectable(ball) || ScreenOf(ball) is not { } p) continue;
            if (p.X < 0 || p.Y < 0 || p.X > device.ScreenWidth || p.Y > device.ScreenHeight) continue;
            yield return ball;
        }
    }

    static bool Selectable(Ball ball) => ball.valid && !ball.merging && ball.IsAlive();

    Camera? Camera() => manager?.vc.gameViews.camera.main;

    Vector2? ScreenOf(Ball ball)
    {
        if (Camera() is not { } camera) return null;
        var p = camera.WorldToScreenPoint(ball.GetPosition());
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The active header's usable buttons, left to right.</summary>
    List<ButtonView> HeaderButtons()
    {
        var buttons = new List<ButtonView>();
        if (manager?.vc is not { } vc) return buttons;
        foreach (var header in vc._gameHeaders)
        {
            if (!header.GameObject.ActiveInHierarchy) continue;
            foreach (var view in new[] { header._retryButton, header._vibrationButton, header._myTownButton, header._pauseButton })
                if (view is { button.Interactable: true } && view.GameObject.ActiveInHierarchy) buttons.Add(view);
        }
        buttons.Sort((a, b) => a.Transform.Position.X.CompareTo(b.Transform.Position.X));
        return buttons;
    }

    void StepHeader(int step)
    {
        var count = HeaderButtons().Count;
        if (count > 0) _headerIndex = ((_headerIndex + step) % count + count) % count;
    }

    protected override void LateUpdate()
    {
        var inPlay = manager is { level: not null, state: IGameRule.State.Game };
        if (manager?.level is { } level) Track(level);
        _shown = inPlay && _ui.NavigatingByKeys && Place();
        _ring.GameObject.SetActive(_shown);
    }

    /// <summary>Puts the ring on the focused bubble or header button; false when there is none.</summary>
    bool Place()
    {
        var scale = CanvasScale();
        var pulse = 1 + PulseAmount * MathF.Sin((float)Time.UnscaledTime * PulseSpeed);
        var rect = _ring.RectTransform;
        if (_onHeader)
        {
            if (focusedHeaderButton?.Transform is not RectTransform button) return false;
            var r = button.Rect;
            var size = button.TransformPoint(new Vector3(r.Max, 0)) - button.TransformPoint(new Vector3(r.Min, 0));
            rect.Position = button.WorldCenter;
            rect.SizeDelta = new Vector2(MathF.Max(size.X, size.Y) * HeaderRingScale * pulse / scale);
            return true;
        }
        if (Current() is not { } ball || ScreenOf(ball) is not { } screen || Camera() is not { } camera) return false;
        _lastScreen = screen;
        rect.Position = new Vector3(screen, 0);
        rect.SizeDelta = new Vector2(BallNumbersView.ScreenDiameter(camera, ball) * RingScale * pulse / scale);
        return true;
    }

    /// <summary>Screen pixels per unit of the ring's canvas.</summary>
    float CanvasScale()
    {
        for (var t = _ring.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } canvas) return canvas.ScaleFactor;
        return 1f;
    }

    /// <summary>The ring, drawn above the bubbles and their numbers and below the header and the panels.</summary>
    public static BoardKeys Build(ViewController.UiViews views, GameScene scene)
    {
        var labels = views._ballNumbersView.Transform;
        var ring = UiBuild.Icon("SelectionRing", (RectTransform)labels.Parent!, IconArt.SelectionRing, new Vector2(100, 100));
        ring.Transform.SetSiblingIndex(labels.GetSiblingIndex() + 1);
        return scene.GameObject.AddComponent(new BoardKeys { _gameScene = scene, _ring = ring });
    }
}
