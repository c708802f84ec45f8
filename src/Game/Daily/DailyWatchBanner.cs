using System.Globalization;
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace Sorvelle;

/// <summary>
/// The band under the header while a best run plays back: what is being watched, then whether it ended on
/// the recorded board. A playback that runs past its recording without the clear (a run that cannot be
/// repeated any more) says so and goes back to the level-select screen.
/// </summary>
public sealed class DailyWatchBanner : Component
{
    /// <summary>How long past the recording's end a playback may go before it is given up.</summary>
    const float GraceSeconds = 4f;

    public required DailyRun _run { get; init; }
    public required Text _text { get; init; }
    float _pastEnd;
    bool _leaving;

    public static void Build(ViewController vc, DailyRun run)
    {
        var canvas = vc.uiViews.canvasRoot!.RectTransform;
        var band = UiBuild.Rect("DailyWatchBanner", canvas);
        band.AnchorMin = band.AnchorMax = new Vector2(0.5f, 1);
        band.SizeDelta = new Vector2(900, 120);
        band.AnchoredPosition = new Vector2(0, -420);
        var panel = Ui.Panel("Panel", band, new Color(0.24f, 0.2f, 0.32f, 0.82f), 60);
        panel.RectTransform.Stretch();
        panel.RaycastTarget = false;
        var text = UiBuild.Text("Text", band, "", 46, Color.White);
        text.RectTransform.Stretch(24, 0, 24, 0);
        band.GameObject.AddComponent(new DailyWatchBanner { _run = run, _text = text }).Refresh();
    }

    protected override void Update()
    {
        Refresh();
        if (_run.session.watch is not { } watch || _run.matched is not null || !watch.finished || _leaving) return;
        _pastEnd += Time.UnscaledDeltaTime;
        if (_pastEnd < GraceSeconds) return;
        _leaving = true;
        Log.Warning($"Daily {DailyCalendar.Key(_run.session.level.date)}: the best run did not reach its clear when played back; back to the level-select screen.");
        EngineHost.Current.Scenes.LoadScene(GameScene.LevelSelectSceneName);
    }

    void Refresh()
    {
        var watch = _run.session.watch;
        var text = _run.matched switch
        {
            true => Strings.Format("daily.watched", _run.taps, _run.seconds.ToString("0.0", CultureInfo.InvariantCulture)),
            false => Strings.Get("daily.watch_differs"),
            null when watch is { finished: true } => Strings.Get("daily.watch_differs"),
            null => Strings.Format("daily.watching", _run.taps),
        };
        if (_text.Content != text) _text.Content = text;
    }
}
