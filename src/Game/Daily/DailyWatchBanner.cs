using System.Globalization;
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace Sorvelle;

/// <summary>
/// The band under the header while a best run plays back: what is being watched and how to stop it, then
/// whether it ended on the recorded board. A tap or a key stops the playback, and one that runs past its
/// recording without the clear (a run that cannot be repeated any more) says so; either goes back to the
/// daily card it was started from.
/// </summary>
public sealed class DailyWatchBanner : Component
{
    /// <summary>How long past the recording's end a playback may go before it is given up.</summary>
    const float GraceSeconds = 4f;

    public required DailyRun _run { get; init; }
    public required Text _text { get; init; }
    public required Text _hint { get; init; }
    float _pastEnd;
    bool _leaving;

    public static void Build(ViewController vc, DailyRun run)
    {
        var canvas = vc.uiViews.canvasRoot!.RectTransform;
        var band = UiBuild.Rect("DailyWatchBanner", canvas);
        band.AnchorMin = band.AnchorMax = new Vector2(0.5f, 1);
        band.SizeDelta = new Vector2(900, 170);
        band.AnchoredPosition = new Vector2(0, -445);
        var panel = Ui.Panel("Panel", band, new Color(0.24f, 0.2f, 0.32f, 0.82f), 60);
        panel.RectTransform.Stretch();
        panel.RaycastTarget = false;
        var text = UiBuild.Text("Text", band, "", 46, Color.White);
        text.RectTransform.Stretch(24, 60, 24, 0);
        var hint = UiBuild.Text("Hint", band, Strings.Get("daily.watch_stop"), 34, new Color(1f, 0.87f, 0.62f));
        hint.RectTransform.Stretch(24, 0, 24, 100);
        band.GameObject.AddComponent(new DailyWatchBanner { _run = run, _text = text, _hint = hint }).Refresh();
    }

    protected override void Update()
    {
        Refresh();
        if (_run.session.watch is not { } watch || _leaving) return;
        var key = DailyCalendar.Key(_run.session.level.date);
        if (watch.stopRequested)
        {
            Log.Info($"Daily {key}: stopped watching the best run; back to its card.");
            Leave();
            return;
        }
        if (_run.matched is not null || !watch.finished) return;
        _pastEnd += Time.UnscaledDeltaTime;
        if (_pastEnd < GraceSeconds) return;
        Log.Warning($"Daily {key}: the best run did not reach its clear when played back; back to its card.");
        Leave();
    }

    void Leave()
    {
        _leaving = true;
        DailyChallenge.cardDate = _run.session.level.date;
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
