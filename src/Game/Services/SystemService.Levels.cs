using System.Globalization;
using BlobMerge.Engine;

namespace Olvane.HyperCasual;

public partial class SystemService
{
    /// <summary>
    /// When the current level started, in the frame clock's real seconds: a monotonic clock, so a change
    /// of the wall clock cannot make a level last hours or less than nothing. Moved later by the time
    /// spent suspended.
    /// </summary>
    public double levelStartTime { get; private set; }
    public int levelStartFrame { get; private set; }

    public void OnLevelStart(bool sendAnalyticsEvent)
    {
        MarkLevelStart();
        if (sendAnalyticsEvent) Analytics.AddEvent(AnalyticsWrapper.EventType.LevelStart, [PlayTimeParam]);
    }

    /// <summary>A bonus level sends no level-start event, but its end must be timed from its own start.</summary>
    public void OnRewardedLevelStart() => MarkLevelStart();

    void MarkLevelStart()
    {
        levelStartTime = Time.UnscaledTime;
        levelStartFrame = Time.FrameCount;
    }

    public void OnLevelEnd(bool sendAnalyticsEvent) => EndLevel("LevelEnd: t=", sendAnalyticsEvent, AnalyticsWrapper.EventType.LevelEnd, null, timed: true, adapt: true);
    public void OnLevelFail(bool sendAnalyticsEvent) => EndLevel("LevelFail: t=", sendAnalyticsEvent, AnalyticsWrapper.EventType.Custom, "ov_level_fail", timed: true, adapt: true);
    public void OnLevelRetry(bool sendAnalyticsEvent) => EndLevel(null, sendAnalyticsEvent, AnalyticsWrapper.EventType.Custom, "ov_level_retry", timed: true, adapt: false);
    public void OnRewardedLevelEnd(bool sendAnalyticsEvent) => EndLevel("RewardedLevelEnd: t=", sendAnalyticsEvent, AnalyticsWrapper.EventType.Custom, "rewarded_level_end", timed: false, adapt: true);
    public void OnRewardedLevelFailed(bool sendAnalyticsEvent) => EndLevel("RewardedLevelFail: t=", sendAnalyticsEvent, AnalyticsWrapper.EventType.Custom, "rewarded_level_fail", timed: false, adapt: true);

    void EndLevel(string? logHead, bool send, AnalyticsWrapper.EventType type, string? name, bool timed, bool adapt)
    {
        var t = Time.UnscaledTime - levelStartTime;
        var frames = Time.FrameCount - levelStartFrame;
        var avgMs = t * 1000 / frames;
        if (logHead is not null)
            Log.Info(logHead + t.ToString("F3", CultureInfo.InvariantCulture) + " avgFrameTime=" + avgMs.ToString("F2", CultureInfo.InvariantCulture));
        if (send)
        {
            AnalyticsWrapper.Param[] parameters = timed
                ? [new("level_time", t), new("avg_frame_time", t / frames), PlayTimeParam]
                : [PlayTimeParam];
            if (type == AnalyticsWrapper.EventType.Custom) Analytics.AddEvent(name!, parameters);
            else Analytics.AddEvent(type, parameters);
        }
        // A level that ended on the frame it started measured nothing; it must not lower the quality.
        if (adapt && frames > 0 && double.IsFinite(avgMs)) TryChangeResolution(avgMs);
    }

    public void OnMyTownClicked() => Analytics.AddEvent("ov_clicked_mytown", [PlayTimeParam]);

    public void OnMyTownRankUp(int rank)
    {
        if (rank <= 0) return;
        Log.Info("OnRankUp: " + rank.ToString(CultureInfo.InvariantCulture));
        Analytics.AddEvent("ov_mytown_rankup", [new("mytown_rankup", (long)rank), PlayTimeParam]);
    }

    public void OnInvestedBuilding(int buildingId)
    {
        if (buildingId <= 0) return;
        Log.Info("OnInvestedBuilding: " + buildingId.ToString(CultureInfo.InvariantCulture));
        Analytics.AddEvent("ov_mytown_comp_building", [new("mytown_building", (long)buildingId), PlayTimeParam]);
    }

    AnalyticsWrapper.Param PlayTimeParam => new("total_play_time", TotalPlayTime);
}
