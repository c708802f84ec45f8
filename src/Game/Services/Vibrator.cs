using BlobMerge.Engine;

namespace Olvane.HyperCasual;

/// <summary>
/// The host's vibration service: weak, strong and default pulses, at most one per 0.125 s, and
/// none while the player has vibration off or the machine has no motor. Device failures are logged
/// and reported, never thrown into the game. The interval is measured on a monotonic clock, so a
/// change of the wall clock cannot silence or flood the pulses.
/// </summary>
public sealed class Vibrator
{
    const double minInterval = 0.125;

    readonly bool _hasVibrator;
    bool _vibrationEnabled = true;
    double _lastFireTime = double.NegativeInfinity;

    Vibrator(bool hasVibrator) => _hasVibrator = hasVibrator;

    /// <summary>One per host, made on first use and asked of that host's own device.</summary>
    public static Vibrator Instance
    {
        get
        {
            var host = EngineHost.Current;
            return host.Services.GetOrInstall(() => new Vibrator(host.Device.Vibration.HasVibrator));
        }
    }

    static IVibrationDevice Device => EngineHost.Current.Device.Vibration;

    public int AndroidWeakDuration { get; set; } = 5;
    public int AndroidStrongDuration { get; set; } = 100;
    public bool IosOldVibratorReplacementEnabled { get; set; }
    public bool IosHasOldVibrator { get; set; }
    public Action<Exception>? OnError { get; set; }

    public bool HasVibrator => _hasVibrator;

    public bool Enabled => _hasVibrator && _vibrationEnabled;

    public static void ToggleVibration(bool isOn) => Instance._vibrationEnabled = isOn;

    public void VibrateWeak() => Pulse(d => d.Vibrate(AndroidWeakDuration));
    public void VibrateStrong() => Pulse(d => d.Vibrate(AndroidStrongDuration));
    public void VibrateDefault() => Pulse(d => d.VibrateDefault());

    /// <summary>The platform's own short pulse; it ignores the player's switch, as the device decides.</summary>
    public void VibrateBuiltIn()
    {
        if (!IntervalPassed() || !Device.HasVibrator) return;
        Fire(d => d.VibrateDefault());
    }

    void Pulse(Action<IVibrationDevice> vibrate)
    {
        if (!Enabled || !IntervalPassed()) return;
        Fire(vibrate);
    }

    bool IntervalPassed() => Now - _lastFireTime >= minInterval;

    static double Now => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;

    void Fire(Action<IVibrationDevice> vibrate)
    {
        _lastFireTime = Now;
        try { vibrate(Device); }
        catch (Exception e)
        {
            Log.Exception(e);
            OnError?.Invoke(e);
        }
    }
}
