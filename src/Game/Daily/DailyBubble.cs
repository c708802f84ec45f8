using System.Globalization;
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using GameKit.Scripts.Views.Ui;

namespace Sorvelle;

/// <summary>
/// The daily button in the level-select screen's bottom bar: a calendar page with today's day of the month
/// under a "DAILY" band (a page, so it never reads as one of the path's golden bonus bubbles), a tick once
/// today is cleared and the streak in a badge; a tap opens the daily card.
/// </summary>
public sealed class DailyBubble : Component
{
    public required Image _band { get; init; }
    public required Text _day { get; init; }
    public required GameObject _tick { get; init; }
    public required GameObject _streakBadge { get; init; }
    public required Text _streak { get; init; }

    static readonly Color Open = Color.ParseHex("#F86866"), Cleared = Color.ParseHex("#4DB37A");

    public static ButtonView Build(RectTransform canvas, Vector2 anchor, Vector2 position)
    {
        var view = UiBuild.Button("DailyBubble", canvas, new Vector2(150, 150), Color.White, null);
        var rt = view.GameObject.RectTransform;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = anchor;
        rt.AnchoredPosition = position;
        if (view._image is { } page) page.CornerRadius = 30;
        var band = Ui.Panel("Band", rt, Open, 30);
        band.RectTransform.AnchorMin = new Vector2(0, 1);
        band.RectTransform.AnchorMax = new Vector2(1, 1);
        band.RectTransform.Pivot = new Vector2(0.5f, 1);
        band.RectTransform.SizeDelta = new Vector2(0, 50);
        band.RaycastTarget = false;
        var label = UiBuild.Text("Label", band.RectTransform, "", 30, Color.White);
        label.RectTransform.Stretch();
        label.RaycastTarget = false;
        label.Localize("daily.bubble");
        var day = UiBuild.Text("Day", rt, "", 64, UiPalette.Ink);
        day.RectTransform.Stretch(0, 0, 0, 46);
        day.RaycastTarget = false;
        var tick = UiBuild.Icon("Tick", rt, IconArt.Check, new Vector2(64, 64));
        tick.RectTransform.AnchorMin = tick.RectTransform.AnchorMax = new Vector2(1, 0);
        tick.RectTransform.AnchoredPosition = new Vector2(-14, 14);
        tick.RaycastTarget = false;
        var badge = Ui.Panel("Streak", rt, Color.ParseHex("#F2A03A"), 24);
        badge.RectTransform.AnchorMin = badge.RectTransform.AnchorMax = new Vector2(1, 1);
        badge.RectTransform.SizeDelta = new Vector2(56, 48);
        badge.RectTransform.AnchoredPosition = new Vector2(-6, -2);
        badge.RaycastTarget = false;
        var streak = UiBuild.Text("Count", badge.RectTransform, "", 30, Color.White);
        streak.RectTransform.Stretch();
        streak.RaycastTarget = false;
        view.GameObject.AddComponent(new DailyBubble { _band = band, _day = day, _tick = tick.GameObject, _streakBadge = badge.GameObject, _streak = streak });
        view.Initialize(() => DailyPanel.Open());
        return view;
    }

    protected override void Start()
    {
        Refresh();
        // Back from watching a best run: the card it was started from opens again, on that date.
        if (DailyChallenge.cardDate is { } date)
        {
            DailyChallenge.cardDate = null;
            DailyPanel.Open(date);
        }
    }

    protected override void Update()
    {
        // The date turns at midnight while the screen stays open; twice a second is soon enough.
        if (Time.FrameCount % 30 == 0) Refresh();
    }

    void Refresh()
    {
        var today = DailyChallenge.Today();
        var cleared = DailyRules.StateOf(DailyChallenge.Find(today), today, today) == DailyState.Cleared;
        _day.Content = today.Day.ToString(CultureInfo.InvariantCulture);
        _tick.SetActive(cleared);
        _band.Color = cleared ? Cleared : Open;
        var streak = DailyChallenge.streak;
        _streakBadge.SetActive(streak > 0);
        _streak.Content = streak.ToString(CultureInfo.InvariantCulture);
    }
}
