/*
 * Builds the daily card once, then redraws it from stored data every frame. Open creates the
 * canvas and runs Build, which fixes today's date and the chosen one before DailyKit lays out the
 * texts, calendar and buttons. Refresh then runs from DailyKit, from each date press and from
 * Update. It polls DailyMaking.Get, which starts the chosen date's level on a worker when none is
 * stored, so Play becomes pressable without any callback. Play and Watch hand over to the main
 * scene by setting DailyChallenge.session first.
 */
using System.Globalization;
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace Sorvelle;

/// <summary>
/// The daily challenge's card on the level-select screen: the chosen date's state, the streak and the
/// reward, a calendar of the last 30 days (a missed day can still be played, for stars but no streak),
/// Play, Watch (the date's best run) and Close. Today is chosen when it opens.
/// </summary>
public sealed class DailyPanel : Component
{
    public const int SortOrder = 900;
    const float CellSize = 96, CellGap = 12;

    static readonly Color ClearedColor = Color.ParseHex("#4DB37A"), LateColor = Color.ParseHex("#6FB7C9"),
        PlayedColor = Color.ParseHex("#F2B64C"), MissedColor = Color.ParseHex("#D6D0DE"), NewColor = Color.ParseHex("#FFD35C");

    /// <summary>
    /// The clock is read once, in Build; the calendar's range and each cell's state are judged
    /// against that same date while the card is open.
    /// </summary>
    DateOnly _today, _chosen;

    /// <summary>The date the card shows.</summary>
    public DateOnly chosen => _chosen;
    /// <summary>
    /// Filled by DailyKit, which must finish them before its closing Refresh reads them.
    /// </summary>
    Text _date = null!, _state = null!, _streak = null!;
    Button _play = null!, _watch = null!;
    /// <summary>
    /// Oldest day first; Refresh recolours these in place rather than building the calendar again.
    /// </summary>
    readonly List<(DateOnly Date, Image Face, RectTransform Ring)> _cells = new();
    /// <summary>
    /// Set by Watch when a replay does not load; it covers the state line until a date is chosen
    /// again, since Refresh would otherwise overwrite the message on the next frame.
    /// </summary>
    string? _problem;

    /// <summary>The card, on <paramref name="chosen"/> when it is one of the calendar's days, else on today.</summary>
    public static DailyPanel Open(DateOnly? chosen = null)
    {
        var root = GameObject.CreateUi("DailyPanel");
        root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        var panel = root.AddComponent<DailyPanel>();
        panel.Build(root.RectTransform, chosen);
        return panel;
    }

    void Build(RectTransform root, DateOnly? chosen)
    {
        _today = DailyChallenge.Today();
        // Both ends count, so 30 days reach back 29: with today the 30th, the first is the 1st.
        var first = _today.AddDays(1 - DailyRules.CalendarDays);
        _chosen = chosen is { } date && date >= first && date <= _today ? date : _today;
        DailyKit(root);
    }

    void DailyKit(RectTransform root)
    {
        DialogKit.Dimmer("BlackScreen", root, 0.5f);
        var card = DialogKit.CardPanel("Card", root, new Vector2(960, 1440));
        DialogKit.Title(card, Strings.Get("daily.title"));
        _date = Line(card, "Date", 500, 60, DialogKit.Ink);
        _state = Line(card, "State", 425, 44, DialogKit.Ink);
        _streak = Line(card, "Streak", 360, 44, Color.ParseHex("#C0641F"));
        Line(card, "Reward", 300, 40, DialogKit.Secondary).Content = Strings.Format("daily.reward", DailyRules.Reward);
        BuildCalendar(card);
        var ring = DialogKit.FocusRing(card);
        _play = DialogKit.PillButton("PlayButton", card, Strings.Get("daily.play"), DialogKit.Primary, new Vector2(300, 130), new Vector2(-310, -625));
        _watch = DialogKit.PillButton("WatchButton", card, Strings.Get("daily.watch"), Color.ParseHex("#6C8FD6"), new Vector2(300, 130), new Vector2(0, -625));
        var close = DialogKit.PillButton("CloseButton", card, Strings.Get("daily.close"), DialogKit.Secondary, new Vector2(300, 130), new Vector2(310, -625));
        _play.OnClick.AddListener(Play);
        _watch.OnClick.AddListener(Watch);
        close.OnClick.AddListener(Close);
        var modal = GameObject.AddComponent<ModalPanel>();
        modal.FocusRing = ring;
        modal.AddButton(_play);
        modal.AddButton(_watch);
        modal.AddButton(close);
        modal.OnBack = Close;
        // Fills the empty texts and sets the buttons before the first Update.
        Refresh();
    }

    static Text Line(RectTransform card, string name, float y, float size, Color color)
    {
        var text = UiBuild.Text(name, card, "", size, color);
        text.RectTransform.SizeDelta = new Vector2(900, size * 1.4f);
        text.RectTransform.AnchoredPosition = new Vector2(0, y);
        return text;
    }

    /// <summary>Seven columns, Monday first; the 30 days end on today's cell.</summary>
    void BuildCalendar(RectTransform card)
    {
        var first = _today.AddDays(1 - DailyRules.CalendarDays);
        // The first day's weekday, Monday 0, is the number of slots left empty before it, which
        // puts each date under its own heading.
        var lead = DailyCalendar.Difficulty(first);
        var step = CellSize + CellGap;
        var left = -3 * step;
        var top = 215f;
        for (var c = 0; c < 7; c++)
        {
            var head = UiBuild.Text("Weekday", card, Strings.Get("daily.weekday_short." + (c + 1).ToString(CultureInfo.InvariantCulture)), 36, DialogKit.Secondary);
            head.RectTransform.SizeDelta = new Vector2(CellSize, 50);
            head.RectTransform.AnchoredPosition = new Vector2(left + c * step, top);
        }
        for (var i = 0; i < DailyRules.CalendarDays; i++)
        {
            var date = first.AddDays(i);
            var slot = lead + i;
            // The step is 108, so columns run from -324 to 324 and the first row sits at 135. When
            // the first day is a Sunday, lead is 6 and today takes slot 35: column 0 of a sixth
            // row, at -405, still above the buttons.
            var position = new Vector2(left + slot % 7 * step, top - 80 - slot / 7 * step);
            var ring = Ui.Panel("Ring", card, DialogKit.Ink, (CellSize + 14) / 2);
            ring.RectTransform.SizeDelta = new Vector2(CellSize + 14, CellSize + 14);
            ring.RectTransform.AnchoredPosition = position;
            ring.RaycastTarget = false;
            var face = Ui.Panel("Day", card, MissedColor, CellSize / 2);
            face.RectTransform.SizeDelta = new Vector2(CellSize, CellSize);
            face.RectTransform.AnchoredPosition = position;
            var number = UiBuild.Text("Number", face.RectTransform, date.Day.ToString(CultureInfo.InvariantCulture), 40, Color.White);
            number.RectTransform.Stretch();
            number.OutlineWidth = 0.08f;
            number.OutlineColor = new Color(0.2f, 0.16f, 0.25f, 0.6f);
            number.RaycastTarget = false;
            var button = face.GameObject.AddComponent<Button>();
            // Declared inside the loop, so each handler keeps the date of its own cell.
            var chosen = date;
            button.OnClick.AddListener(() => Choose(chosen));
            _cells.Add((date, face, ring.RectTransform));
        }
    }

    /// <summary>A button that cannot be pressed now shows faded.</summary>
    static void Enable(Button button, bool enabled)
    {
        button.Interactable = enabled;
        // The alpha is set outright, not multiplied, so calling this every frame does not fade the
        // plate further.
        if (button.GameObject.GetComponent<Image>() is { } plate) plate.Color = plate.Color.WithAlpha(enabled ? 1f : 0.4f);
    }

    void Choose(DateOnly date)
    {
        _chosen = date;
        _problem = null;
        Refresh();
    }

    protected override void Update() => Refresh();

    void Refresh()
    {
        var day = DailyChallenge.Find(_chosen);
        var state = DailyRules.StateOf(day, _chosen, _today);
        // Asking has effects: it may store a finished level, or cancel another date's making and
        // start this one. A failed making is not retried while its date stays the latest.
        var level = DailyMaking.Get(_chosen, out var problem);
        _date.Content = DailyTexts.Date(_chosen);
        // A replay problem comes first, then a missing level (still being made, or failed), and
        // only then the day's own state.
        _state.Content = _problem ?? (level is null
            ? Strings.Get(problem is null ? "daily.state.preparing" : "daily.state.unavailable")
            : DailyTexts.State(state, day));
        var streak = DailyChallenge.streak;
        _streak.Content = streak == 1 ? Strings.Get("daily.streak_one") : Strings.Format("daily.streak", streak);
        Enable(_play, level is not null);
        // A day with no record, a null replay and an empty one all leave Watch faded.
        Enable(_watch, day is { replay.Length: > 0 });
        foreach (var (date, face, ring) in _cells)
        {
            // Only the record is looked up here; asking DailyMaking.Get for each cell would make
            // the dates cancel one another's making.
            var s = DailyRules.StateOf(DailyChallenge.Find(date), date, _today);
            // A past day played but not cleared counts as missed, so the played colour can only
            // show on today.
            face.Color = s switch
            {
                DailyState.Cleared => ClearedColor,
                DailyState.ClearedLate => LateColor,
                DailyState.Played => PlayedColor,
                DailyState.New => NewColor,
                _ => MissedColor,
            };
            ring.GameObject.SetActive(date == _chosen);
        }
    }

    void Play()
    {
        // Asked again at the press, because the button's state dates from the last Refresh.
        if (DailyMaking.Get(_chosen, out _) is not { } level) return;
        DailyChallenge.session = new DailySession(level);
        EngineHost.Current.Scenes.LoadScene(MainSceneBuilder.Name);
    }

    void Watch()
    {
        if (DailyChallenge.Find(_chosen) is not { } day || DailyMaking.Get(_chosen, out _) is not { } level) return;
        var watch = DailyWatch.Load(day, EngineHost.Current.Log, out _);
        if (watch is null)
        {
            // The file was set aside; the day keeps its clear, and the next best clear records afresh.
            day.replay = null;
            // With the replay gone, the next Refresh fades Watch.
            day.replayHash = null;
            DailyChallenge.Save();
            _problem = Strings.Get("daily.replay_damaged");
            return;
        }
        DailyChallenge.session = new DailySession(level, watch);
        EngineHost.Current.Scenes.LoadScene(MainSceneBuilder.Name);
    }

    public void Close()
    {
        // Closing does not cancel a making under way; its level is stored the next time that date
        // is asked for, unless another date has replaced it.
        if (!IsDestroyed) Destroy(GameObject);
    }
}
