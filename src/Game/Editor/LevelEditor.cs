/*
 * Runs the editor as a component. Awake takes up the session, holds the clock, builds the still
 * board and wires the controls; OnDestroy undoes this. An edit makes a new level and hands it to
 * the session's history, whose Changed event reaches OnChanged, which asks for a redraw and tells
 * the verdict worker. The next Update redraws the board and shows the verdict, and LateUpdate
 * places the marks. Level, tool, selection and cursor live in the session, while a drag or a
 * half-drawn wall is kept here and ends with the component.
 */
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace Sorvelle;

/// <summary>
/// The level editor: the level being made, drawn by the game's own board as it stands before the first
/// tap (the clock held, so nothing falls), the tools that change it, undo and redo, the solver's verdict
/// after each pause in editing, and saving, sharing and playing it. Everything it edits lives in the
/// <see cref="EditorSession"/>, so a round of play comes back to the same state.
/// </summary>
public sealed partial class LevelEditor : Component
{
    public const string PauseReason = "level editor";
    const float MessageSeconds = 4f;
    const float MinWallLength = 0.3f;
    const float RingMargin = 12f;

    public required ViewController _viewController { get; init; }
    public required EditorUi _ui { get; init; }

    EngineHost _host = null!;
    UiSystem _input = null!;
    EditorSession _session = null!;
    GameManager _manager = null!;
    VerdictWorker _verdicts = null!;
    /// <summary>
    /// Set by a change and cleared by the next Update, so several edits in one frame cost one
    /// redraw.
    /// </summary>
    bool _rebuild;
    EditorItem? _dragging;
    /// <summary>
    /// False until a drag has made its first change. It tells PointerDrag whether to start a new
    /// edit with Apply or to replace that edit with Amend; without it each pointer move would be an
    /// undo step.
    /// </summary>
    bool _dragMoved;
    /// <summary>
    /// From the pressed point to the item's position, so an item gripped off its centre does not
    /// jump to the pointer.
    /// </summary>
    Vector2 _dragOffset;
    /// <summary>
    /// Set while a wall is being drawn, and null otherwise.
    /// </summary>
    Vector2? _wallStart;
    Vector2 _wallEnd;
    /// <summary>−1 while the keys act on the board, else the focused button.</summary>
    int _focus = -1;
    string? _message;
    float _messageLeft;
    EditorVerdict? _shown;
    System.Runtime.GCLatencyMode _latency;

    public EditorSession session => _session;
    public EditorVerdict verdict => _verdicts.verdict;
    public bool searching => _verdicts.busy;
    public bool solving => _verdicts.solving;
    EditorHistory history => _session.history;
    LevelTemplate level => _session.level;
    Camera camera => _viewController.gameViews.camera.main!;

    /// <summary>The judge the host's new editors ask, kept on the host so a test's stand-in ends with its host.</summary>
    sealed class Judge
    {
        public Func<ILevelJudge> Factory = () => new SolverJudge();
    }

    /// <summary>The judge new editors on this host ask; the game's solver unless a test or a benchmark sets another.</summary>
    public static Func<ILevelJudge> JudgeFactory
    {
        // The first access installs the default, so getter and setter work on the same Judge of
        // the current host.
        get => EngineHost.Current.Services.GetOrInstall(() => new Judge()).Factory;
        set => EngineHost.Current.Services.GetOrInstall(() => new Judge()).Factory = value;
    }

    protected override void Awake()
    {
        _host = EngineHost.Current;
        _input = UiSystem.For(_host);
        _session = EditorSession.current ?? EditorSession.Open(_host, null);
        // The board is shown as it stands before the first tap: no physics step, no animation.
        _host.Clock.Pause(PauseReason);
        var vc = _viewController.Initialize();
        _manager = new GameManager(vc);
        _manager.Init(null);
        if (vc.gameHeader is GameHeader header) header.ShowButtons(false);
        // The solver beside the frame allocates a lot; blocking collections would stall the frame for it.
        _latency = System.Runtime.GCSettings.LatencyMode;
        System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;
        _verdicts = new VerdictWorker(JudgeFactory());
        Wire();
        history.Changed += OnChanged;
        _input.KeyPressed += OnKey;
        _input.ShortcutPressed += OnShortcut;
        _input.BackRequested += OnBack;
        // Subscribing reports only later changes, so the first drawing and the first verdict have
        // to be asked for here.
        OnChanged();
        if (_session.notice is { } notice) Say(notice);
        // The session outlives this component, so a notice left in it would be said again the next
        // time the editor opens.
        _session.notice = null;
    }

    protected override void OnDestroy()
    {
        // The history belongs to the session, which lives on; a handler left on it would keep
        // calling a destroyed editor.
        history.Changed -= OnChanged;
        _input.KeyPressed -= OnKey;
        _input.ShortcutPressed -= OnShortcut;
        _input.BackRequested -= OnBack;
        _verdicts.Dispose();
        // The latency mode holds for the whole process, so the value found in Awake is put back.
        System.Runtime.GCSettings.LatencyMode = _latency;
        _manager.ReleaseLevel();
        _host.Clock.Resume(PauseReason);
    }

    void Wire()
    {
        foreach (var (tool, button) in _ui.tools) button.OnClick.AddListener(() => SetTool(tool));
        _ui.play.OnClick.AddListener(Play);
        _ui.save.OnClick.AddListener(Save);
        _ui.open.OnClick.AddListener(OpenList);
        _ui.share.OnClick.AddListener(Share);
        _ui.import.OnClick.AddListener(Import);
        _ui.help.OnClick.AddListener(ShowHelp);
        _ui.duplicate.OnClick.AddListener(Duplicate);
        _ui.delete.OnClick.AddListener(DeleteSelection);
        _ui.undo.OnClick.AddListener(() => history.Undo());
        _ui.redo.OnClick.AddListener(() => history.Redo());
        _ui.grid.OnClick.AddListener(ToggleGrid);
        _ui.settings.OnClick.AddListener(ShowSettings);
        _ui.board.GameObject.AddComponent(new EditorBoardInput { _editor = this });
    }

    void OnChanged()
    {
        _rebuild = true;
        _verdicts.Changed(level);
        // Undo or another edit can take away the selected item; a selection that no longer has a
        // position is dropped.
        if (_session.selection is { } s && LevelEdits.PositionOf(level, s) is null) _session.selection = null;
    }

    protected override void Update()
    {
        if (_rebuild) Rebuild();
        _verdicts.Update(Time.UnscaledDeltaTime);
        var verdict = _verdicts.verdict;
        // EditorVerdict is a record, so == would treat two results with the same values as one.
        // Compared by reference, a new result object is shown and logged even then.
        if (!ReferenceEquals(verdict, _shown))
        {
            _shown = verdict;
            _ui.ShowVerdict(verdict);
            if (verdict.kind != EditorVerdictKind.Searching) Log.Info("[Editor] Verdict: " + verdict.text);
        }
        _manager.UpdateStill(0);
        // Counts unscaled time, because the clock is paused for as long as the editor lives. Once
        // the time has run out the first test fails and the countdown stops.
        if (_messageLeft > 0 && (_messageLeft -= Time.UnscaledDeltaTime) <= 0) _message = null;
        _ui.ShowTool(_session.tool);
        _ui.ShowGrid(_session.snap);
        _ui.status.Content = _message ?? StatusLine();
    }

    protected override void LateUpdate() => PlaceMarks();

    /// <summary>The board drawn again from the level as it stands; parts the builder cannot take yet (a wall of no length) are left out of the picture.</summary>
    void Rebuild()
    {
        // Cleared before drawing is tried, so a level that cannot be drawn is logged once and
        // tried again only after the next change, not in each frame.
        _rebuild = false;
        var shown = level with
        {
            walls = level.walls.Where(w => Vector2.Distance(w.from, w.to) >= 0.01f && w.thickness > 0).ToList(),
            bubbles = level.bubbles.Take(LevelTemplate.MaxTemplateBubbles).ToList(),
        };
        try
        {
            _manager.ShowStill(new LevelModel(level.name, PlayerLevelPlay.Palette(level.palette)), LevelBuilder.ToPrefab(shown));
            _viewController.gameHeader.SetLevelTitle(PlayerLevelPlay.Title(level.name));
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Warning($"The editor cannot draw the level as it stands: {e.Message}");
        }
    }

    string StatusLine()
    {
        // The tool's name in lower case is part of the text key, so EditorTool.Bubble reads
        // "tool.bubble"; renaming a tool means renaming its key.
        var parts = new List<string> { EditorTexts.Get("tool." + _session.tool.ToString().ToLowerInvariant()) };
        // A selected bubble shows its own value, no selection shows the value the next bubble will
        // get, and any other item shows neither.
        if (_session.selection is { } s && LevelEdits.BubbleAt(level, s) is { } b)
            parts.Add(EditorTexts.Format("status.bubble", DisplayTextCache.Get(b.mergeValue)) + (b.random ? EditorTexts.Get("status.random") : "")
                + (level.kind == LevelKind.CodeNumber ? EditorTexts.Format("status.colour", b.code is { } c ? c + 1 : EditorTexts.Get("status.drawn")) : ""));
        else if (_session.selection is null) parts.Add(EditorTexts.Format("status.new", DisplayTextCache.Get(_session.value)));
        parts.Add(EditorTexts.Get(_session.snap ? "status.grid_on" : "status.grid_off"));
        parts.Add(Path.GetFileName(_session.savePath));
        return string.Join(" · ", parts);
    }

    void Say(string message)
    {
        _message = message;
        _messageLeft = MessageSeconds;
        Log.Info("[Editor] " + message);
    }

    /// <summary>
    /// Also drops a wall begun but not finished, so its preview does not stay behind under another
    /// tool.
    /// </summary>
    public void SetTool(EditorTool tool)
    {
        _session.tool = tool;
        _wallStart = null;
    }

    void ToggleGrid() => _session.snap = !_session.snap;

    Vector2 Snapped(Vector2 p) => _session.snap ? LevelEdits.Snap(p) : p;

    /// <summary>The board point under a screen point (pixels, y up).</summary>
    public Vector2 BoardPoint(Vector2 screen)
    {
        var ray = camera.ScreenPointToRay(new Vector3(screen, 0));
        // The board lies in the plane z = 0, so the point is where the camera's ray cuts that
        // plane.
        var p = new BlobMerge.Engine.Plane(new Vector3(0, 0, -1), Vector3.Zero).Intersect(ray);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The way back from BoardPoint, used to lay the marks over the board.
    /// </summary>
    public Vector2 ScreenPoint(Vector2 board)
    {
        var s = camera.WorldToScreenPoint(new Vector3(board, 0));
        return new Vector2(s.X, s.Y);
    }

    public void PointerDown(Vector2 screen)
    {
        // A press gives the keys back to the board, even if Tab had moved them to a button.
        _focus = -1;
        ActAt(BoardPoint(screen), dragging: true);
    }

    /// <summary>What the tool does at a board point: a press of the mouse there, or Space at the keyboard's cursor.</summary>
    void ActAt(Vector2 p, bool dragging)
    {
        var at = Snapped(p);
        // The hit test takes the raw point and only placing takes the snapped one; otherwise a
        // press on an item between grid points could miss it.
        var hit = LevelEdits.HitTest(level, p);
        _dragging = null;
        // A case whose condition fails goes on to the selection below the switch, so the bubble
        // tool pressed on an existing item selects and drags it instead of adding another.
        switch (_session.tool)
        {
            case EditorTool.Erase:
                if (hit is { } doomed) history.Apply(LevelEdits.Delete(level, doomed));
                return;
            case EditorTool.Rope when hit is { isBubble: true } bubble:
                history.Apply(LevelEdits.ToggleRope(level, bubble));
                _session.selection = null;
                return;
            // The pointer begins a wall on an empty spot and PointerUp ends it. The keyboard has
            // no release, so the first press sets the start and the second the end, and both may
            // lie on an item.
            case EditorTool.Wall when hit is null || !dragging:
                if (dragging || _wallStart is null)
                {
                    _wallStart = at;
                    _wallEnd = at;
                }
                else FinishWall(at);
                return;
            // After a successful Apply, level is already the new one, and the added bubble is
            // expected last in its list, hence Count − 1.
            case EditorTool.Bubble when hit is null:
                if (history.Apply(LevelEdits.AddBubble(level, at, _session.value, _session.code)))
                    _session.selection = EditorItem.Bubble(level.bubbles.Count - 1);
                return;
            case EditorTool.Pin when hit is null:
                if (history.Apply(LevelEdits.AddPin(level, at, _session.value, _session.code)))
                    _session.selection = EditorItem.Pin(level.chains.Count - 1);
                return;
        }
        // A press on an empty spot selects nothing, which clears the selection.
        _session.selection = hit;
        if (hit is not { } item || !dragging) return;
        _dragging = item;
        _dragMoved = false;
        _dragOffset = LevelEdits.PositionOf(level, item)!.Value - p;
    }

    public void PointerDrag(Vector2 screen)
    {
        var p = BoardPoint(screen);
        if (_wallStart is not null)
        {
            _wallEnd = Snapped(p);
            return;
        }
        if (_dragging is not { } item) return;
        // The offset is added before snapping, so the item's own position lands on the grid, not
        // the pointer. An item at (2, 3) gripped at (2.2, 3.1) and pulled to (4.2, 3.1) goes to
        // (4, 3).
        var moved = LevelEdits.Move(level, item, Snapped(p + _dragOffset));
        // One drag is one edit, from where it began to where it ends.
        if (_dragMoved) history.Amend(moved);
        else _dragMoved = history.Apply(moved);
    }

    public void PointerUp(Vector2 screen)
    {
        _dragging = null;
        if (_wallStart is not null && _session.tool == EditorTool.Wall) FinishWall(Snapped(BoardPoint(screen)));
    }

    void FinishWall(Vector2 end)
    {
        if (_wallStart is not { } start) return;
        // Cleared before the length is checked, so a stroke that is too short also ends the
        // drawing. A press without a drag has length 0 and adds nothing.
        _wallStart = null;
        if (Vector2.Distance(start, end) < MinWallLength) return;
        if (history.Apply(LevelEdits.AddWall(level, start, end))) _session.selection = EditorItem.Wall(level.walls.Count - 1);
    }

    void DeleteSelection()
    {
        if (_session.selection is not { } item) return;
        history.Apply(LevelEdits.Delete(level, item));
        // Items are named by kind and index, so after a deletion the old index could name the item
        // that moved up into its place.
        _session.selection = null;
    }

    void Duplicate()
    {
        if (_session.selection is not { } item) return;
        var (copy, selected) = LevelEdits.Duplicate(level, item);
        if (history.Apply(copy)) _session.selection = selected;
    }

    /// <summary>The value of the selected bubble and of bubbles placed from now on.</summary>
    void SetValue(int value)
    {
        value = Math.Clamp(value, 1, LevelTemplateLoader.MaxMergeValue);
        // Remembered even when a bubble is selected, so the next one placed gets the same value.
        _session.value = value;
        if (_session.selection is { isBubble: true } item) history.Apply(LevelEdits.SetValue(level, item, value));
    }

    void StepValue(int step)
    {
        // Steps from the selected bubble if there is one: with a bubble of 4 selected and a
        // placing value of 7, + makes both 5.
        var current = _session.selection is { } s && LevelEdits.BubbleAt(level, s) is { } b ? b.mergeValue : _session.value;
        SetValue(current + step);
    }

    void CycleColour()
    {
        if (level.kind != LevelKind.CodeNumber) return;
        // With no bubble selected, the code for new bubbles goes round through null, which leaves
        // it open: with 3 codes the order is null, 0, 1, 2, null.
        if (_session.selection is { isBubble: true } item) history.Apply(LevelEdits.CycleCode(level, item));
        else _session.code = _session.code is { } c ? (c + 1 < level.codes ? c + 1 : null) : 0;
    }

    void PlaceMarks()
    {
        var scale = _ui.canvas.LossyScale.X;
        // The sizes below are divided by this scale, so nothing is placed while it is zero.
        if (scale <= 0) return;
        Place(_ui.selection, _session.selection is { } s ? Extent(s) : null, scale);
        // The cursor shows only while the keys are in use and act on the board, not on a button.
        var keys = _input.NavigatingByKeys && _focus < 0;
        Place(_ui.cursor, keys ? (_session.cursor, new Vector2(0.35f)) : null, scale);
        Place(_ui.spawnBox, level.spawnBox is { } box ? (box.center, box.size / 2) : null, scale);
        PlaceWallPreview(scale);
        if (_focus >= 0 && _focus < _ui.buttons.Count && _ui.buttons[_focus].Transform is RectTransform target)
            FocusOutline.PlaceBehind(_ui.focusRing, target, RingMargin);
        else _ui.focusRing.GameObject.SetActive(false);
    }

    /// <summary>The centre and half size of an item's mark on the board.</summary>
    (Vector2 Centre, Vector2 Half)? Extent(EditorItem item)
    {
        if (LevelEdits.PositionOf(level, item) is not { } at) return null;
        // A bubble's mark follows the radius its value gives, plus a margin, and the spawn box's
        // mark follows its size; the remaining kinds get a fixed half size of 0.4, whatever their
        // length.
        return item.kind switch
        {
            EditorItemKind.Bubble or EditorItemKind.HangingBubble => (at, new Vector2(LevelEdits.Radius(LevelEdits.BubbleAt(level, item)!.mergeValue) + 0.12f)),
            EditorItemKind.SpawnBox => (at, level.spawnBox!.size / 2 + new Vector2(0.1f)),
            _ => (at, new Vector2(0.4f)),
        };
    }

    void Place(RectTransform mark, (Vector2 Centre, Vector2 Half)? extent, float scale)
    {
        if (extent is not { } e)
        {
            mark.GameObject.SetActive(false);
            return;
        }
        var low = ScreenPoint(e.Centre - e.Half);
        var high = ScreenPoint(e.Centre + e.Half);
        mark.Position = new Vector3((low + high) / 2, 0);
        // Position is in screen pixels but SizeDelta is in canvas units, hence the division:
        // corners 200 pixels apart at a scale of 0.5 give a size of 400.
        mark.SizeDelta = (high - low) / scale;

        mark.GameObject.SetActive(true);
    }

    void PlaceWallPreview(float scale)
    {
        var mark = _ui.wallPreview;
        if (_wallStart is not { } start)
        {
            mark.GameObject.SetActive(false);
            return;
        }
        // The far end follows the keyboard's cursor while the keys are in use, since _wallEnd
        // moves only with the pointer.
        var end = _input.NavigatingByKeys ? _session.cursor : _wallEnd;
        var a = ScreenPoint(start);
        var b = ScreenPoint(end);
        mark.Position = new Vector3((a + b) / 2, 0);
        // The length is at least one pixel, so a wall just begun can be seen. The thickness is 0.3
        // of a board unit, whose height in pixels is measured between (0, 0) and (0, 1): 100
        // pixels at a scale of 0.5 give 60.
        mark.SizeDelta = new Vector2(MathF.Max(Vector2.Distance(a, b), 1) / scale, 0.3f * (ScreenPoint(Vector2.UnitY).Y - ScreenPoint(Vector2.Zero).Y) / scale);
        // The bar is sized lying along x and then turned by the angle from start to end, so an end
        // as far up as it is to the right gives 45 degrees.
        mark.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(b.Y - a.Y, b.X - a.X));
        mark.GameObject.SetActive(true);
    }
}
