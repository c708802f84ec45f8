using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace Sorvelle;

/// <summary>
/// The level-select screen by keyboard: the arrows move a focus ring along the path over the levels that
/// can be played (Up and Right climb towards the next level, Down and Left go back), scrolling it into
/// view; Enter or Space plays the focused level as a click on its bubble does. The ring shows from the
/// first arrow on, so a mouse player never sees it.
/// </summary>
public sealed class LevelSelectKeys : Component
{
    const float RingMargin = 18f;
    const float ScrollSeconds = 0.25f;

    public LevelSelectScene _scene = null!;
    RectTransform? _ring;
    UiSystem _ui = null!;
    int _focusedLevel;

    /// <summary>The level the ring is on; 0 before the first arrow.</summary>
    public int focusedLevel => _focusedLevel;

    protected override void Awake()
    {
        _ui = UiSystem.For(EngineHost.Current);
        _ui.KeyPressed += OnKey;
    }

    /// <summary>The ring lives inside a cell; a cell that goes away takes it along, so it is made again.</summary>
    RectTransform Ring()
    {
        if (_ring is { GameObject.IsDestroyed: false }) return _ring;
        var ring = Ui.Panel("KeyboardFocus", _scene.table.Transform, DialogKit.Ink.WithAlpha(0.7f));
        ring.RaycastTarget = false;
        _ring = ring.RectTransform;
        return _ring;
    }

    protected override void OnDestroy() => _ui.KeyPressed -= OnKey;

    /// <summary>The highest level that may be played: the next one, or the last when every level is cleared.</summary>
    int LatestPlayable()
    {
        var latest = 0;
        foreach (var record in _scene.cellDataList)
            if (record.cellType == LevelSelectCellData.CellType.Normal && record.status != LevelSelectCellData.Status.Locked)
                latest = Math.Max(latest, record.levelNumber);
        return latest;
    }

    void OnKey(GameKey key)
    {
        var latest = LatestPlayable();
        if (latest == 0) return;
        switch (key)
        {
            case GameKey.Up or GameKey.Right:
                Focus(_focusedLevel == 0 ? latest : Math.Min(latest, _focusedLevel + 1));
                break;
            case GameKey.Down or GameKey.Left:
                Focus(_focusedLevel == 0 ? latest : Math.Max(1, _focusedLevel - 1));
                break;
            case GameKey.Enter or GameKey.Space:
                if (Record(_focusedLevel == 0 ? latest : _focusedLevel) is { } record) _scene.OnNormalLevelCellClicked(record);
                break;
        }
    }

    LevelSelectCellData? Record(int level)
    {
        foreach (var record in _scene.cellDataList)
            if (record.cellType == LevelSelectCellData.CellType.Normal && record.levelNumber == level) return record;
        return null;
    }

    void Focus(int level)
    {
        _focusedLevel = level;
        var index = IndexOf(level);
        if (index >= 0) _scene.table.ScrollToCellAnimated(index, ScrollSeconds, includeMargins: true);
    }

    int IndexOf(int level)
    {
        var list = _scene.cellDataList;
        for (var i = 0; i < list.Count; i++)
            if (list[i].cellType == LevelSelectCellData.CellType.Normal && list[i].levelNumber == level) return i;
        return -1;
    }

    // Cells are recycled as they scroll: the ring follows whichever cell shows the focused level now.
    protected override void LateUpdate()
    {
        var cell = _focusedLevel == 0 ? null : _scene.table.GetLoadedCell(IndexOf(_focusedLevel)) as LevelSelectNormalCell;
        if (cell is null || !cell.GameObject.ActiveInHierarchy)
        {
            if (_ring is { GameObject.IsDestroyed: false }) _ring.GameObject.SetActive(false);
            return;
        }
        var ring = Ring();
        var bubble = cell._positionRoot;
        if (ring.Parent != bubble)
        {
            ring.SetParent(bubble, worldPositionStays: false);
            ring.SetAsFirstSibling();
        }
        ring.Stretch(-RingMargin, -RingMargin, -RingMargin, -RingMargin);
        if (ring.GameObject.GetComponent<Image>() is { } image) image.CornerRadius = bubble.Size.X / 2 + RingMargin;
        ring.GameObject.SetActive(true);
    }
}
