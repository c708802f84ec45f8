namespace BlobMerge.Engine;

/// <summary>The machine's vibration motor. A desktop has none: the default device only counts pulses.</summary>
public interface IVibrationDevice
{
    bool HasVibrator { get; }
    void Vibrate(int milliseconds);
    void VibrateDefault();
}
