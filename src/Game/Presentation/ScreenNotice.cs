using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace Sorvelle;

/// <summary>
/// A short line of feedback for an action that changes nothing else on screen ("Sound off", "Clear level
/// 4 first"): a dark pill low on the screen that shows at once, stays a moment and fades. It counts real
/// time, so a held board or a paused clock still shows it, survives a change of screen and never catches
/// a tap.
/// </summary>
public sealed class ScreenNotice : Component
{
    public const float HoldSeconds = 1.4f;
    const float FadeSeconds = 0.35f;

    public required Text _text { get; init; }
    public required CanvasGroup _group { get; init; }
    float _left;

    /// <summary>The line on screen now, or null.</summary>
    public string? shownText => _group.GameObject.ActiveSelf ? _text.Content : null;

    public static ScreenNotice? Current =>
        EngineHost.Running?.Services.Find<ScreenNotice>() is { IsDestroyed: false } open ? open : null;

    /// <summary>Shows <paramref name="message"/>, replacing any line still showing.</summary>
    public static ScreenNotice Show(string message)
    {
        var notice = Current ?? Create();
        notice._text.Content = message;
        notice._left = HoldSeconds + FadeSeconds;
        notice._group.Alpha = 1;
        notice._group.GameObject.SetActive(true);
        EngineHost.Current.Log.Info($"Notice: {message}");
        return notice;
    }

    static ScreenNotice Create()
    {
        var root = UiBuild.Canvas("ScreenNotice", UiLayer.Notice, keepAcrossScenes: true);

        var pill = Ui.Panel("Pill", root.RectTransform, UiPalette.Ink, 56);
        pill.RaycastTarget = false;
        pill.RectTransform.AnchorMin = pill.RectTransform.AnchorMax = new Vector2(0.5f, 0);
        pill.RectTransform.SizeDelta = new Vector2(760, 112);
        pill.RectTransform.AnchoredPosition = new Vector2(0, 420);
        var group = pill.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var text = UiBuild.Text("Text", pill.RectTransform, "", 48, Color.White).FitInRect();
        text.RectTransform.Stretch(30, 0, 30, 0);
        pill.GameObject.SetActive(false);
        var notice = root.AddComponent(new ScreenNotice { _group = group, _text = text });
        EngineHost.Current.Services.Replace(notice);
        return notice;
    }

    protected override void Update()
    {
        if (!_group.GameObject.ActiveSelf) return;
        _left -= Time.UnscaledDeltaTime;
        _group.Alpha = Math.Clamp(_left / FadeSeconds, 0f, 1f);
        if (_left <= 0) _group.GameObject.SetActive(false);
    }
}
