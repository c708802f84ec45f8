/*
 * Forwards to the clock of EngineHost.Current, looked up on each access, so values follow
 * whichever host is current.
 */
namespace BlobMerge.Engine;

/// <summary>Read access to the running host's clock.</summary>
public static class Time
{
    static Clock C => EngineHost.Current.Clock;

    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float FixedDeltaTime => C.FixedDeltaTime;
    /// <summary>
    /// Narrowed to float, so its steps grow coarser as time adds up; TimeAsDouble keeps the
    /// precision.
    /// </summary>
    public static float Elapsed => (float)C.Time;
    public static double TimeAsDouble => C.Time;
    public static double UnscaledTime => C.UnscaledTime;
    public static double RealtimeSinceStartup => C.RealtimeSinceStartup;
    public static int FrameCount => C.FrameCount;
    public static float MaximumDeltaTime => C.MaximumDeltaTime;

    public static float TimeScale
    {
        get => C.TimeScale;
        // The clock stores a negative or NaN scale as 0.
        set => C.TimeScale = value;
    }
}
