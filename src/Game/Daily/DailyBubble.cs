using System.Globalization;
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using GameKit.Scripts.Views.Ui;

namespace Sorvelle;

/// <summary>
/// The daily bubble in the level-select screen's bottom bar: today's day of the month on a golden bubble,
/// a tick once today is cleared, the streak beside it; a tap opens the daily card.
/// </summary>
public sealed class DailyBubble : Component
{
    Image _face = null!;
    Text _day = null!, _label = null!;
    GameObject _tick = null!;

    public static ButtonView Build(RectTransform canvas, Vector2 anchor, Vector2 position)
    {
        var view = UiBuild.Button("DailyBubble", canvas, new Vector2(160, 160), Color.ParseHex("#FFD35C"), null);
        var rt = view.GameObject.RectTransform;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = anchor;
        rt.AnchoredPosition = position;
        var day = UiBuild.Text("Day", rt, "", 68, Color.White);
        day.RectTransform.Stretch(0, 10, 0, 0);
        day.OutlineWidth = 0.08f;
        day.OutlineColor = new Color(0.45f, 0.3f, 0.05f, 0.85f);
        day.RaycastTarget = false;
        var label = UiBuild.Text("Label", rt, "", 30, UiPalette.Ink);
        label.RectTransform.AnchorMin = new Vector2(0.5f, 0);
        label.RectTransform.AnchorMax = new Vector2(0.5f, 0);
        label.RectTransform.SizeDelta = new Vector2(220, 44);
        label.RectTransform.AnchoredPosition = new Vector2(0, 26);
        label.RaycastTarget = false;
        var tick = UiBuild.Icon("Tick", rt, IconArt.Check, new Vector2(56, 56));
        tick.RectTransform.AnchorMin = tick.RectTransform.AnchorMax = new Vector2(1, 1);
        tick.RectTransform.AnchoredPosition = new Vector2(-20, -20);
        tick.RaycastTarget = false;
        var bubble = view.GameObject.AddComponent<DailyBubble>();
        bubble._face = view._image!;
        bubble._day = day;
        bubble._label = label;
        bubble._tick = tick.GameObject;
        view.Initialize(() => DailyPanel.Open());
        return view;
    }

    protected override void Start() => Refresh();

    protected override void Update()
    {
        if (Time.FrameCount % 30 == 0) Refresh();
    }

    void Refresh()
    {
        var today = DailyChallenge.Today();
        var state = DailyRules.StateOf(DailyChallenge.Find(today), today, today);
        _day.Content = today.Day.ToString(CultureInfo.InvariantCulture);
        var streak = DailyChallenge.streak;
        _label.Content = streak > 0 ? Strings.Get("daily.bubble") + " · " + streak.ToString(CultureInfo.InvariantCulture) : Strings.Get("daily.bubble");
        _tick.SetActive(state == DailyState.Cleared);
        _face.Color = state == DailyState.Cleared ? Color.ParseHex("#7CCB95") : Color.ParseHex("#FFD35C");
    }
}
