using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using GameKit.Scripts.Views.Ui;

namespace Sorvelle;

/// <summary>
/// The level-select screen: a scrolling grid of level bubbles on a winding path, three to a row from
/// level 1 at the bottom right, with a bonus bubble beside every fifth cleared level. It answers the
/// table as its source, draws the path once per visit, opens scrolled to the right cell and starts
/// the chosen level in the game scene.
/// </summary>
public sealed partial class LevelSelectScene : Component, ITableViewDataSource, ITableViewDelegate, ITableViewGridSource, ITableViewMarginSource
{
    public const string SceneName = "Sorvelle/Scenes/LevelSelectScene";
    const float TopMargin = 100;
    /// <summary>Keeps the first row, with its finger hint, above the bottom bar, whatever a bubble's wiggle.</summary>
    const float BottomMargin = 340;

    /// <summary>Content beyond the view that keeps its path drawn, so a fast scroll never shows a gap.</summary>
    const float CurveCullMargin = 600;

    public required Prefab<LevelSelectNormalCell> _normalCellTemplate { get; init; }
    public required Prefab<LevelSelectBonusCell> _bonusCellTemplate { get; init; }
    public required Prefab<LevelSelectEmptyCell> _emptyCellTemplate { get; init; }
    public required TableView _table { get; init; }
    public required BezierLineRenderer _bezierLineRenderer { get; init; }
    public Color[] _clearedBubbleColors { get; init; } = [];
    public required Text _starQuantity { get; init; }
    public required GetStarDisplay _starQuantityDisplay { get; init; }
    public required ButtonView _myTownButton { get; init; }
    public LevelSelectBackdrop? _backdrop { get; init; }
    public GameObject? _noLevelsNotice { get; init; }
    public Text? _noLevelsText { get; init; }
    List<LevelSelectCellData>? _cellDataList;
    readonly Dictionary<int, int> _normalIndexByLevel = new();
    int _scrollTarget;

    public IReadOnlyList<LevelSelectCellData> cellDataList => _cellDataList ?? [];
    public TableView table => _table;
    public bool noLevelsShown => _noLevelsNotice is { ActiveSelf: true };
    public int scrollTarget => _scrollTarget;

    protected override void Awake()
    {
        _starQuantityDisplay.GameObject.SetActive(true);
        _myTownButton.Initialize(GameManager.OnClickedMyTownButton);
    }

    protected override void Start() => ReloadData();

    protected override void LateUpdate()
    {
        if (_cellDataList is null) return;
        var top = -_table.ScrollPosition;
        var bottom = top - _table.GameObject.RectTransform.Size.Y;
        _bezierLineRenderer.ShowBetween(top + CurveCullMargin, bottom - CurveCullMargin);
        _backdrop?.Show(LevelInView(), Time.DeltaTime);
    }

    /// <summary>The records from the player's bundle and progress; a missing bundle falls back to the default one.</summary>
    public List<LevelSelectCellData> GenerateDataList()
    {
        var name = ABTest.GetLevelBundleName();
        var bundle = LevelBundle.Load(name);
        if (bundle is null)
        {
            Log.Error(name + "は存在しません。デフォルトの" + ABTest.defaultLevelBundleName + "をロードします。");
            bundle = LevelBundle.Load(ABTest.defaultLevelBundleName);
        }
        // An empty path with nothing to tap looks like a frozen game: say what is wrong.
        if (_noLevelsNotice is not null)
        {
            _noLevelsNotice.SetActive(bundle is null);
            var bundleName = ABTest.defaultLevelBundleName;
            _noLevelsText?.Localize(() => NoLevelsMessage(bundleName));
        }
        return GenerateDataList(bundle?.levels.Count ?? 0, Common.gameData.savedLevelIndex, _clearedBubbleColors, EngineHost.Current.Random.Cosmetic);
    }

    public static string NoLevelsMessage(string bundleName) =>
        Strings.Format("levelselect.no_levels", bundleName);

    public void ReloadData()
    {
        _cellDataList ??= new List<LevelSelectCellData>();
        _cellDataList.Clear();
        _cellDataList.AddRange(GenerateDataList());
        LayOutBubbles(_cellDataList, EngineHost.Current.Random.Cosmetic);
        _normalIndexByLevel.Clear();
        for (var i = 0; i < _cellDataList.Count; i++)
            if (_cellDataList[i].cellType == LevelSelectCellData.CellType.Normal) _normalIndexByLevel[_cellDataList[i].levelNumber] = i;

        _table.DataSource = this;
        _table.Delegate = this;
        _table.GridSource = this;
        _table.MarginSource = this;
        // Cells stay recycled as they scroll away; the path is drawn for every level from the layout instead of from loaded cells.
        _table.ReloadData(0);

        var data = Common.gameData;
        var latest = (long)Math.Max(0, data.savedLevelIndex) + 1;
        _scrollTarget = 0;
        if (latest <= int.MaxValue && _normalIndexByLevel.TryGetValue((int)latest, out var latestIndex)) _scrollTarget = latestIndex;
        DrawPath();

        if (data.specifiedRewardedLevelIndex is { } bonus)
        {
            var found = _cellDataList.FindIndex(r => r.cellType == LevelSelectCellData.CellType.Bonus && r.levelNumber == bonus + 1);
            if (found >= 0) _scrollTarget = found;
        }
        else if (data.specifiedClearedLevelIndex is { } cleared && _normalIndexByLevel.TryGetValue(cleared + 1, out var replayed))
            _scrollTarget = replayed;

        _table.ScrollToCell(_scrollTarget, includeMargins: true);
        Log.Info($"Level select: {_normalIndexByLevel.Count} levels, next level {latest}.");
        data.ClearAllSpecifiedLevelIndexes();
        _starQuantity.Content = data.ownedStarQuantity.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _backdrop?.Show(LevelInView(), 0);
    }

    /// <summary>Where level <paramref name="levelNumber"/>'s bubble sits in the table's content, or null when it has no cell.</summary>
    public Vector2? BubblePosition(int levelNumber)
    {
        if (_cellDataList is null || !_normalIndexByLevel.TryGetValue(levelNumber, out var index)) return null;
        return _table.CellCenter(index) + _cellDataList[index].bubbleOffset;
    }

    void DrawPath()
    {
        var levels = _normalIndexByLevel.Keys.Order().ToList();
        for (var k = 1; k < levels.Count; k++)
        {
            var from = levels[k - 1];
            var to = levels[k];
            bool? rightCurve = from % 3 != 0 ? null : from / 3 % 2 == 0;
            var fromRecord = _cellDataList![_normalIndexByLevel[from]];
            var toRecord = _cellDataList[_normalIndexByLevel[to]];
            _bezierLineRenderer.Draw(BubblePosition(from)!.Value, BubblePosition(to)!.Value, fromRecord.color, toRecord.color,
                rightCurve, fromRecord.status == LevelSelectCellData.Status.Cleared, $"{from}-{to}");
        }
    }

    /// <summary>The level number at the middle of the view, between rows as the view moves.</summary>
    float LevelInView()
    {
        if (_cellDataList is not { Count: > 0 }) return 1;
        var (first, last) = _table.VisibleRows();
        float sum = 0;
        var count = 0;
        for (var r = first; r <= last; r++)
        {
            var record = _cellDataList[Math.Min(r * CELL_NUMBER_PER_ROW, _cellDataList.Count - 1)];
            if (record.cellType != LevelSelectCellData.CellType.Normal) continue;
            sum += record.levelNumber;
            count++;
        }
        return count == 0 ? 1 : sum / count;
    }

    public void OnNormalLevelCellClicked(LevelSelectCellData data)
    {
        Log.Info($"Normal Level {data.levelNumber} Ball is clicked.");
        if (data.status != LevelSelectCellData.Status.Latest) Common.gameData.specifiedClearedLevelIndex = data.levelNumber - 1;
        EngineHost.Current.Scenes.LoadScene(MainSceneBuilder.Name);
    }

    public void OnBonusLevelCellClicked(LevelSelectCellData data)
    {
        Log.Info($"Bonus Level {data.levelNumber} Ball is clicked.");
        Common.gameData.specifiedRewardedLevelIndex = data.levelNumber - 1;
        EngineHost.Current.Scenes.LoadScene(MainSceneBuilder.Name);
    }

    public void OnScrollToLatestClicked()
    {
        var latest = (long)Math.Max(0, Common.gameData.savedLevelIndex) + 1;
        if (latest > int.MaxValue || !_normalIndexByLevel.TryGetValue((int)latest, out var index)) return;
        _table.ScrollToCellAnimated(index, 0.5f, includeMargins: true);
    }

    public int NumberOfCellsInTableView(TableView tableView) => _cellDataList?.Count ?? 0;

    public TableViewCell CellAtIndexInTableView(TableView tableView, int index) => _cellDataList![index].cellType switch
    {
        LevelSelectCellData.CellType.Normal => tableView.ReuseOrCreateCell(_normalCellTemplate, CellRecyclePolicy.WhenDisappeared),
        // Kept until the table reloads: a bubble scrolled out of view may still be loading or showing the advertisement the player asked for.
        LevelSelectCellData.CellType.Bonus => tableView.ReuseOrCreateCell(_bonusCellTemplate, CellRecyclePolicy.WhenReloaded),
        LevelSelectCellData.CellType.Empty => tableView.ReuseOrCreateCell(_emptyCellTemplate, CellRecyclePolicy.WhenDisappeared),
        var other => throw new ArgumentOutOfRangeException(nameof(index), other, "Unknown level select cell type."),
    };

    public float ScalarForCellInTableView(TableView tableView, int row) => _cellDataList![row * CELL_NUMBER_PER_ROW].cellHeight;

    public int NumberOfCellsAtRowOrColumnInGrid(TableView tableView) => CELL_NUMBER_PER_ROW;

    public GridAlignment AlignmentOfCellsAtRowOrColumnInGrid(TableView tableView) => GridAlignment.RightOrTop;

    public float ScalarForUpperMarginInTableView(TableView tableView, int row) => row == 0 ? TopMargin : 0;

    public float ScalarForLowerMarginInTableView(TableView tableView, int row) =>
        row == (NumberOfCellsInTableView(tableView) + CELL_NUMBER_PER_ROW - 1) / CELL_NUMBER_PER_ROW - 1 ? BottomMargin : 0;

    public void CellAtIndexInTableViewWillAppear(TableView tableView, int index)
    {
        var record = _cellDataList![index];
        switch (tableView.GetLoadedCell(index))
        {
            case LevelSelectNormalCell normal:
                normal.UpdateData(record, OnNormalLevelCellClicked);
                // Drawn above its neighbours, so the pulse and the finger are never covered.
                if (record.status == LevelSelectCellData.Status.Latest) normal.Transform.SetAsLastSibling();
                break;
            case LevelSelectBonusCell bonus:
                bonus.UpdateData(record, OnBonusLevelCellClicked);
                bonus.Transform.SetAsLastSibling();
                break;
        }
    }

    public void CellAtIndexInTableViewDidDisappear(TableView tableView, int index) { }
}
