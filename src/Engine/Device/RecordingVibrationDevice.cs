namespace BlobMerge.Engine;

/// <summary>Records pulses instead of vibrating; whether it claims a motor is a setting.</summary>
public sealed class RecordingVibrationDevice : IVibrationDevice
{
    readonly List<int> _pulses = new();

    public bool HasVibrator { get; set; }

    /// <summary>Lengths in milliseconds of the pulses asked for; -1 stands for the default pulse.</summary>
    public IReadOnlyList<int> Pulses => _pulses;

    public void Vibrate(int milliseconds) => _pulses.Add(milliseconds);
    public void VibrateDefault() => _pulses.Add(-1);
}
