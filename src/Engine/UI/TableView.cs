using System.Numerics;

namespace BlobMerge.Engine.UI;

/// <summary>
/// A vertically scrolling grid of cells: rows of N cells (index 0 at the top left, columns left to
/// right), each row with its own height and upper and lower margins. Only the cells of rows in view are
/// loaded; cells leave for their template's pool when they scroll away (or, by policy, only on reload)
/// and are reused for new indexes. With <see cref="CellLifecycleHandling"/> off, a reload loads every
/// cell and keeps them all. Scrolls by drag (with inertia), the mouse wheel and the scrolling keys
/// (Page Up/Down, Home, End), and to a cell index at once or over time. Scroll position 0 shows the
/// top; it grows downward.
/// </summary>
public sealed class TableView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    const float DecelerationRate = 0.135f;
    const float StopSpeed = 1f;
    const float KeyScrollDuration = 0.25f;
    const float PageFraction = 0.85f;

    /// <summary>A release this many frames after the last movement is a stop, not a fling.</summary>
    const int FlingFrames = 2;

    readonly SortedDictionary<int, TableViewCell> _loaded = new();
    readonly Dictionary<object, Stack<TableViewCell>> _pools = new();
    readonly List<float> _rowTops = new();
    readonly List<float> _rowHeights = new();
    readonly List<TableViewCell> _leaving = new();
    RectTransform? _content;
    float _scroll;
    float _velocity;
    bool _dragging;
    int _lastDragFrame;
    Tween? _scrollTween;
    UiSystem? _ui;

    public ITableViewDataSource? DataSource { get; set; }
    public ITableViewDelegate? Delegate { get; set; }
    public ITableViewGridSource? GridSource { get; set; }
    public ITableViewMarginSource? MarginSource { get; set; }

    /// <summary>On: only cells in view are loaded. Off: a reload loads every cell and none unloads.</summary>
    public bool CellLifecycleHandling { get; set; } = true;

    /// <summary>Canvas units per wheel step.</summary>
    public float WheelStep { get; set; } = 120f;

    public int CellCount { get; private set; }
    public int CellsPerRow { get; private set; } = 1;
    public int RowCount => _rowHeights.Count;
    public float ContentHeight { get; private set; }
    public int CellsCreated { get; private set; }

    /// <summary>The object cells are placed under; it moves up as the table scrolls down.</summary>
    public RectTransform Content
    {
        get
        {
            if (_content is null)
            {
                var go = GameObject.CreateUi("Content", Transform);
                _content = go.RectTransform;
                _content.AnchorMin = new Vector2(0, 1);
                _content.AnchorMax = new Vector2(1, 1);
                _content.Pivot = new Vector2(0.5f, 1);
                _content.SizeDelta = Vector2.Zero;
                _content.AnchoredPosition = Vector2.Zero;
            }
            return _content;
        }
    }

    float ViewportHeight => GameObject.RectTransform.Size.Y;
    float ViewportWidth => GameObject.RectTransform.Size.X;
    public float MaxScroll => MathF.Max(0, ContentHeight - ViewportHeight);

    public float ScrollPosition
    {
        get => _scroll;
        set
        {
            _scroll = Math.Clamp(value, 0, MaxScroll);
            Content.AnchoredPosition = new Vector2(0, _scroll);
            if (CellLifecycleHandling) RefreshLoaded();
        }
    }

    protected internal override void Awake()
    {
        if (GetComponent<Graphic>() is null) GameObject.AddComponent<RaycastArea>();
    }

    protected internal override void OnEnable()
    {
        _ui = UiSystem.For(GameObject.Host);
        _ui.KeyPressed += OnNavigationKey;
    }

    protected internal override void OnDisable()
    {
        if (_ui is not null) _ui.KeyPressed -= OnNavigationKey;
        _ui = null;
    }

    void OnNavigationKey(GameKey key)
    {
        if (key is not (GameKey.PageUp or GameKey.PageDown or GameKey.Home or GameKey.End)) return;
        // A key pressed while a key glide runs continues from where that glide is heading.
        var from = _scrollTween is { IsActive: true } && _keyTarget is { } t ? t : _scroll;
        var page = ViewportHeight * PageFraction;
        var target = key switch
        {
            GameKey.PageUp => from - page,
            GameKey.PageDown => from + page,
            GameKey.Home => 0,
            _ => MaxScroll, // End
        };
        ScrollToPositionAnimated(target, KeyScrollDuration);
        _keyTarget = Math.Clamp(target, 0, MaxScroll);
    }

    float? _keyTarget;

    /// <summary>Asks the sources again, recycles every loaded cell and loads the cells in view from <paramref name="startIndex"/>'s row.</summary>
    public void ReloadData(int startIndex = 0)
    {
        StopScrolling();
        foreach (var cell in _loaded.Values.ToArray()) Unload(cell, reloading: true);
        _loaded.Clear();

        CellCount = Math.Max(0, DataSource?.NumberOfCellsInTableView(this) ?? 0);
        CellsPerRow = Math.Max(1, GridSource?.NumberOfCellsAtRowOrColumnInGrid(this) ?? 1);
        _rowTops.Clear();
        _rowHeights.Clear();
        var rows = (CellCount + CellsPerRow - 1) / CellsPerRow;
        var y = 0f;
        for (var r = 0; r < rows; r++)
        {
            y += MathF.Max(0, MarginSource?.ScalarForUpperMarginInTableView(this, r) ?? 0);
            var h = MathF.Max(0, DataSource!.ScalarForCellInTableView(this, r));
            _rowTops.Add(y);
            _rowHeights.Add(h);
            y += h + MathF.Max(0, MarginSource?.ScalarForLowerMarginInTableView(this, r) ?? 0);
        }
        ContentHeight = y;
        Content.SizeDelta = new Vector2(0, ContentHeight);

        if (!CellLifecycleHandling)
        {
            for (var i = 0; i < CellCount; i++) Load(i);
            ScrollPosition = StartOfRow(startIndex);
            return;
        }
        _scroll = -1;
        ScrollPosition = StartOfRow(startIndex);
    }

    float StartOfRow(int index) => HasRows ? RowExtent(Math.Clamp(index / CellsPerRow, 0, RowCount - 1), includeMargins: true).Top : 0;

    bool HasRows => RowCount > 0;

    /// <summary>Top and bottom of a row in content units, with its margins when asked.</summary>
    public (float Top, float Bottom) RowExtent(int row, bool includeMargins)
    {
        var top = _rowTops[row];
        var bottom = top + _rowHeights[row];
        if (includeMargins)
        {
            top -= MathF.Max(0, MarginSource?.ScalarForUpperMarginInTableView(this, row) ?? 0);
            bottom += MathF.Max(0, MarginSource?.ScalarForLowerMarginInTableView(this, row) ?? 0);
        }
        return (top, bottom);
    }

    /// <summary>The scroll position that centres a cell's row in view (clamped to the content).</summary>
    public float CenteredScrollFor(int index, bool includeMargins = true, float displacement = 0)
    {
        if (!HasRows) return 0;
        var row = Math.Clamp(index / CellsPerRow, 0, RowCount - 1);
        var (top, bottom) = RowExtent(row, includeMargins);
        return Math.Clamp((top + bottom) / 2 - ViewportHeight / 2 + displacement, 0, MaxScroll);
    }

    /// <summary>Glides to a scroll position (clamped to the content).</summary>
    public Tween ScrollToPositionAnimated(float position, float duration)
    {
        StopScrolling();
        _scrollTween = Tween.To(() => ScrollPosition, v => ScrollPosition = v, Math.Clamp(position, 0, MaxScroll), duration)
            .SetEase(Ease.OutCubic).SetTarget(this);
        return _scrollTween;
    }

    public void ScrollToCell(int index, bool includeMargins = true, float displacement = 0)
    {
        StopScrolling();
        ScrollPosition = CenteredScrollFor(index, includeMargins, displacement);
    }

    /// <summary>Glides to centre a cell over <paramref name="duration"/> seconds (0.5 by default).</summary>
    public Tween ScrollToCellAnimated(int index, float duration = 0.5f, bool includeMargins = true, float displacement = 0, Action? onComplete = null)
    {
        StopScrolling();
        var target = CenteredScrollFor(index, includeMargins, displacement);
        _scrollTween = Tween.To(() => ScrollPosition, v => ScrollPosition = v, target, duration)
            .SetEase(Ease.OutCubic).SetTarget(this).OnComplete(onComplete);
        return _scrollTween;
    }

    void StopScrolling()
    {
        _velocity = 0;
        _keyTarget = null;
        if (_scrollTween is { IsActive: true }) _scrollTween.Kill();
        _scrollTween = null;
    }

    /// <summary>A pooled cell of this template, or a new one; placed under the content.</summary>
    public T ReuseOrCreateCell<T>(Prefab<T> template, CellRecyclePolicy policy = CellRecyclePolicy.WhenDisappeared) where T : TableViewCell
    {
        T cell;
        if (_pools.TryGetValue(template, out var pool) && pool.Count > 0)
        {
            cell = (T)pool.Pop();
            cell.GameObject.SetActive(true);
        }
        else
        {
            cell = template.Instantiate(Content);
            if (cell.Transform.Parent != Content) cell.Transform.SetParent(Content, worldPositionStays: false);
            CellsCreated++;
        }
        cell.Template = template;
        cell.Policy = policy;
        return cell;
    }

    /// <summary>The loaded cells of a kind, in increasing index.</summary>
    public List<T> GetLoadedCells<T>() where T : TableViewCell
    {
        var result = new List<T>();
        foreach (var c in _loaded.Values)
            if (c is T t) result.Add(t);
        return result;
    }

    public TableViewCell? GetLoadedCell(int index) => _loaded.GetValueOrDefault(index);

    public int LoadedCellCount => _loaded.Count;

    void RefreshLoaded()
    {
        if (CellCount == 0) return;
        var (first, last) = VisibleRows();
        // Collected first: unloading changes the loaded set. The list is kept so a scroll allocates nothing.
        _leaving.Clear();
        foreach (var cell in _loaded.Values)
        {
            var row = cell.Index / CellsPerRow;
            if ((row < first || row > last) && cell.Policy == CellRecyclePolicy.WhenDisappeared) _leaving.Add(cell);
        }
        foreach (var cell in _leaving)
        {
            _loaded.Remove(cell.Index);
            Unload(cell, reloading: false);
        }
        for (var r = first; r <= last; r++)
            for (var i = r * CellsPerRow; i < Math.Min(CellCount, (r + 1) * CellsPerRow); i++)
                if (!_loaded.ContainsKey(i)) Load(i);
    }

    /// <summary>The rows that overlap the view (at least one row when there are any).</summary>
    public (int First, int Last) VisibleRows()
    {
        if (!HasRows) return (0, -1);
        var top = _scroll;
        var bottom = _scroll + ViewportHeight;
        var first = -1;
        var last = -1;
        for (var r = 0; r < RowCount; r++)
        {
            var rowTop = _rowTops[r];
            var rowBottom = rowTop + _rowHeights[r];
            if (rowBottom <= top || rowTop >= bottom) continue;
            if (first < 0) first = r;
            last = r;
        }
        if (first < 0)
        {
            first = last = Math.Clamp(_rowTops.BinarySearch(top) is var b && b < 0 ? ~b - 1 : b, 0, RowCount - 1);
        }
        return (first, last);
    }

    void Load(int index)
    {
        var cell = DataSource!.CellAtIndexInTableView(this, index);
        var row = index / CellsPerRow;
        var col = index % CellsPerRow;
        cell.Index = index;
        cell.Row = row;
        cell.Column = col;
        Place(cell, row, col);
        _loaded[index] = cell;
        try { Delegate?.CellAtIndexInTableViewWillAppear(this, index); }
        catch (Exception e) { GameObject.Host.Log.Exception(e); }
    }

    void Place(TableViewCell cell, int row, int col)
    {
        var rt = cell.RectTransform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0.5f);
        rt.SizeDelta = new Vector2(ViewportWidth / CellsPerRow, _rowHeights[row]);
        rt.AnchoredPosition = CellCenter(row * CellsPerRow + col);
    }

    /// <summary>
    /// Where a cell's centre lies in the content, loaded or not: x from the content's left edge, y
    /// downward from its top as a negative number (a cell's anchored position under the content).
    /// </summary>
    public Vector2 CellCenter(int index)
    {
        if (!HasRows || index < 0) return Vector2.Zero;
        var row = Math.Min(index / CellsPerRow, RowCount - 1);
        var col = index % CellsPerRow;
        var width = ViewportWidth / CellsPerRow;
        var inRow = Math.Min(CellsPerRow, CellCount - row * CellsPerRow);
        var shift = inRow < CellsPerRow
            ? (GridSource?.AlignmentOfCellsAtRowOrColumnInGrid(this) ?? GridAlignment.LeftOrBottom) switch
            {
                GridAlignment.RightOrTop => (CellsPerRow - inRow) * width,
                GridAlignment.Center => (CellsPerRow - inRow) * width / 2,
                _ => 0,
            }
            : 0;
        return new Vector2(shift + (col + 0.5f) * width, -(_rowTops[row] + _rowHeights[row] / 2));
    }

    void Unload(TableViewCell cell, bool reloading)
    {
        var index = cell.Index;
        cell.Index = -1;
        if (cell.IsDestroyed) return;
        cell.GameObject.SetActive(false);
        if (cell.Template is { } template)
        {
            if (!_pools.TryGetValue(template, out var pool)) _pools[template] = pool = new Stack<TableViewCell>();
            pool.Push(cell);
        }
        if (!reloading)
            try { Delegate?.CellAtIndexInTableViewDidDisappear(this, index); }
            catch (Exception e) { GameObject.Host.Log.Exception(e); }
    }

    float PixelsToUnits(float pixels)
    {
        var scale = Transform.LossyScale.Y;
        return scale > 1e-6f ? pixels / scale : pixels;
    }

    public void OnBeginDrag(PointerEventData data)
    {
        StopScrolling();
        _dragging = true;
    }

    public void OnDrag(PointerEventData data)
    {
        // Dragging up (positive y delta) moves the content up: further down the list.
        var delta = PixelsToUnits(data.Delta.Y);
        ScrollPosition += delta;
        var dt = GameObject.Host.Clock.UnscaledDeltaTime;
        if (dt > 0) _velocity = delta / dt;
        _lastDragFrame = GameObject.Host.Clock.FrameCount;
    }

    public void OnEndDrag(PointerEventData data)
    {
        _dragging = false;
        // Held still before letting go: the list stays where it is.
        if (GameObject.Host.Clock.FrameCount - _lastDragFrame > FlingFrames) _velocity = 0;
    }

    public void OnScroll(PointerEventData data)
    {
        StopScrolling();
        ScrollPosition -= data.ScrollDelta.Y * WheelStep;
    }

    protected internal override void Update()
    {
        if (_dragging || MathF.Abs(_velocity) < StopSpeed) return;
        var dt = GameObject.Host.Clock.UnscaledDeltaTime;
        var before = _scroll;
        ScrollPosition += _velocity * dt;
        _velocity *= MathF.Pow(DecelerationRate, dt);
        if (_scroll == before) _velocity = 0;
    }
}
