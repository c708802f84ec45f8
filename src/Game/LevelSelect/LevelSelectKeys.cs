using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using GameKit.Scripts.Views.Ui;

namespace Sorvelle;

/// <summary>
/// The level-select screen by keyboard or gamepad: the arrows move a focus ring along the path over the
/// bubbles that can be played, the open bonus bubbles among them (Up and Right climb towards the next
/// level, Down and Left go back), scrolling it into view; Enter or Space presses the focused bubble as a
/// click on it does. Tab moves the focus to the screen's buttons (the town, back to the next level) and
/// back to the path. The ring shows only while the player navigates by keys, so a mouse player never sees it.
/// </summary>
public sealed class LevelSelectKeys : Component
{
    const float RingMargin = 18f;
    const float ScrollSeconds = 0.25f;

    public required LevelSelectScene _scene { get; init; }
    /// <summary>The screen's buttons Tab steps through after the path, in order.</summary>
    public ButtonView[] _buttons { get; init; } = [];
    RectTransform? _ring;
    RectTransform? _buttonRing;
    UiSystem _ui = null!;
    LevelSelectCellData? _focused;
    /// <summary>−1 on the path, else the index of the focused button.</summary>
    int _button = -1;

    /// <summary>The normal level the ring is on; 0 before the first arrow or on a bonus bubble.</summary>
    public int focusedLevel => _focused is { cellType: LevelSelectCellData.CellType.Normal } f ? f.levelNumber : 0;

    /// <summary>The bonus bubble the ring is on, 0 when none.</summary>
    public int focusedBonus => _focused is { cellType: LevelSelectCellData.CellType.Bonus } f ? f.levelNumber : 0;

    /// <summary>The screen button Tab has focused; none while the focus is on the path.</summary>
    public ButtonView? focusedButton => _button >= 0 && _button < _buttons.Length ? _buttons[_button] : null;

    protected override void Awake()
    {
        _ui = UiSystem.For(EngineHost.Current);
        _ui.KeyPressed += OnKey;
    }

    protected override void OnDestroy() => _ui.KeyPressed -= OnKey;

    /// <summary>The rings live inside what they mark; one that went away with its cell is made again.</summary>
    RectTransform Ring(ref RectTransform? ring, string name)
    {
        if (ring is { GameObject.IsDestroyed: false }) return ring;
        var panel = Ui.Panel(name, _scene.table.Transform, DialogKit.Ink.WithAlpha(0.7f));
        panel.RaycastTarget = false;
        ring = panel.RectTransform;
        return ring;
    }

    /// <summary>Where a bubble lies along the path: bonus k follows level 5k.</summary>
    static long PathOrder(LevelSelectCellData record) => record.cellType == LevelSelectCellData.CellType.Bonus
        ? 2L * record.levelNumber * LevelSelectScene.NORMAL_LEVEL_PER_REWARDED_LEVEL + 1
        : 2L * record.levelNumber;

    /// <summary>The bubbles that can be pressed, in path order.</summary>
    List<LevelSelectCellData> Stops()
    {
        var stops = new List<LevelSelectCellData>();
        foreach (var record in _scene.cellDataList)
            if (record.cellType is LevelSelectCellData.CellType.Normal or LevelSelectCellData.CellType.Bonus && record.playable) stops.Add(record);
        stops.Sort((a, b) => PathOrder(a).CompareTo(PathOrder(b)));
        return stops;
    }

    /// <summary>The next level, or the last playable stop when every level is cleared.</summary>
    static LevelSelectCellData? Latest(List<LevelSelectCellData> stops) =>
        stops.LastOrDefault(s => s.cellType == LevelSelectCellData.CellType.Normal && s.status == LevelSelectCellData.Status.Latest)
        ?? stops.LastOrDefault(s => s.cellType == LevelSelectCellData.CellType.Normal);

    void OnKey(GameKey key)
    {
        if (key == GameKey.Tab)
        {
            StepButtons();
            return;
        }
        if (focusedButton is { } view)
        {
            switch (key)
            {
                case GameKey.Enter or GameKey.Space:
                    if (view.button is { Interactable: true } button) button.Click();
                    break;
                case GameKey.Up or GameKey.Down or GameKey.Left or GameKey.Right:
                    StepButtons(key is GameKey.Up or GameKey.Left ? -1 : 1, wrapToPath: false);
                    break;
            }
            return;
        }
        var stops = Stops();
        if (Latest(stops) is not { } latest) return;
        var at = _focused is null ? -1 : stops.FindIndex(s => s.cellType == _focused.cellType && s.levelNumber == _focused.levelNumber);
        var latestAt = stops.IndexOf(latest);
        switch (key)
        {
            case GameKey.Up or GameKey.Right:
                Focus(stops[at < 0 ? latestAt : Math.Min(stops.Count - 1, at + 1)]);
                break;
            case GameKey.Down or GameKey.Left:
                Focus(stops[at < 0 ? latestAt : Math.Max(0, at - 1)]);
                break;
            case GameKey.Enter or GameKey.Space:
                Press(at < 0 ? latest : stops[at]);
                break;
        }
    }

    /// <summary>Tab: the path, then each usable button in turn, then the path again.</summary>
    void StepButtons(int step = 1, bool wrapToPath = true)
    {
        for (var tries = 0; tries < _buttons.Length + 1; tries++)
        {
            _button += step;
            if (_button >= _buttons.Length) _button = wrapToPath ? -1 : 0;
            if (_button < -1 || (_button == -1 && !wrapToPath)) _button = _buttons.Length - 1;
            if (_button == -1 || Usable(_buttons[_button])) return;
        }
        _button = -1;
    }

    static bool Usable(ButtonView view) => view.GameObject.ActiveInHierarchy && view.button is { Interactable: true };

    void Press(LevelSelectCellData record)
    {
        if (record.cellType == LevelSelectCellData.CellType.Normal)
        {
            _scene.OnNormalLevelCellClicked(record);
            return;
        }
        // A bonus bubble opens through its own flow (an advertisement first), as a click on it does.
        if (_scene.table.GetLoadedCell(IndexOf(record)) is LevelSelectBonusCell cell && cell._rewardedButton.GameObject.GetComponent<Button>() is { } button)
            button.Click();
        else Focus(record);
    }

    void Focus(LevelSelectCellData record)
    {
        _focused = record;
        var index = IndexOf(record);
        if (index >= 0) _scene.table.ScrollToCellAnimated(index, ScrollSeconds, includeMargins: true);
    }

    int IndexOf(LevelSelectCellData record)
    {
        var list = _scene.cellDataList;
        for (var i = 0; i < list.Count; i++)
            if (list[i].cellType == record.cellType && list[i].levelNumber == record.levelNumber) return i;
        return -1;
    }

    // Cells are recycled as they scroll: the ring follows whichever cell shows the focused bubble now.
    protected override void LateUpdate()
    {
        PlaceButtonRing();
        var cell = _focused is null || focusedButton is not null || !_ui.NavigatingByKeys ? null : _scene.table.GetLoadedCell(IndexOf(_focused));
        var bubble = cell switch
        {
            LevelSelectNormalCell normal => normal._positionRoot,
            LevelSelectBonusCell bonus => bonus._iconRoot,
            _ => null,
        };
        if (bubble is null || !bubble.GameObject.ActiveInHierarchy)
        {
            if (_ring is { GameObject.IsDestroyed: false }) _ring.GameObject.SetActive(false);
            return;
        }
        var ring = Ring(ref _ring, "KeyboardFocus");
        if (ring.Parent != bubble)
        {
            ring.SetParent(bubble, worldPositionStays: false);
            ring.SetAsFirstSibling();
        }
        ring.Stretch(-RingMargin, -RingMargin, -RingMargin, -RingMargin);
        if (ring.GameObject.GetComponent<Image>() is { } image) image.CornerRadius = bubble.Size.X / 2 + RingMargin;
        ring.GameObject.SetActive(true);
    }

    /// <summary>An outline just behind the focused button, as a panel's focus is drawn.</summary>
    void PlaceButtonRing()
    {
        if (focusedButton?.Transform is not RectTransform target || target.Parent is null || !_ui.NavigatingByKeys)
        {
            if (_buttonRing is { GameObject.IsDestroyed: false }) _buttonRing.GameObject.SetActive(false);
            return;
        }
        FocusOutline.PlaceBehind(Ring(ref _buttonRing, "ButtonFocus"), target, RingMargin);
    }
}
