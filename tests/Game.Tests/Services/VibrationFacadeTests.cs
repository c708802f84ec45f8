/*
 * Switches vibration off and on through the service and checks what reaches a recording device and
 * the stored record, with HasVibrator set before boot because the service starts with it.
 */
using BlobMerge.Engine;
using Olvane.HyperCasual;

namespace BlobMerge.Game.Tests.Services;

public class VibrationFacadeTests
{
    [Fact]
    public void The_service_switch_is_stored_and_silences_pulses_while_the_device_still_reports_its_motor()
    {
        using var f = new ServiceFixture(beforeBoot: h => ((RecordingVibrationDevice)h.Device.Vibration).HasVibrator = true);
        IVibrator vibrator = f.Service;
        var device = (RecordingVibrationDevice)f.Host.Device.Vibration;
        Assert.True(vibrator.HasVibrator);
        Assert.True(vibrator.VibrationEnabled);

        vibrator.SetEnableVibration(false);
        vibrator.VibrateStrong();
        f.Seconds(0.5f);
        vibrator.VibrateWeak();

        Assert.Empty(device.Pulses);
        Assert.True(vibrator.HasVibrator);
        // Spaces are stripped so that the match does not depend on how the JSON is laid out.
        Assert.Contains("\"vibrationEnabled\":false", f.StoredRecordText.Replace(" ", ""));

        vibrator.SetEnableVibration(true);
        vibrator.VibrateStrong();
        // The list holds one pulse, so neither call made while switched off was kept for later.
        Assert.Equal([100], device.Pulses);
    }
}
