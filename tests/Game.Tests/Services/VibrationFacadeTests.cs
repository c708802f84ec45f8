/*
 * Checks which switches silence the vibration motor, by reading the pulses that a
 * RecordingVibrationDevice has listed. One test drives the service through IVibrator and follows
 * its own persisted switch; the other starts from a stored game preference and walks from the
 * level-select screen into the town. Both set HasVibrator before boot, so an empty pulse list
 * cannot be put down to a device without a motor.
 */
using BlobMerge.Engine;
using Olvane.HyperCasual;
using Sorvelle;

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

        // Neither strength was recorded, and the list at the end holds a single 100, so muted
        // calls are dropped and not played late once the switch is on again.
        Assert.Empty(device.Pulses);
        Assert.True(vibrator.HasVibrator);
        Assert.Contains("\"vibrationEnabled\":false", f.StoredRecordText.Replace(" ", ""));

        vibrator.SetEnableVibration(true);
        vibrator.VibrateStrong();
        Assert.Equal([100], device.Pulses);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    public void The_stored_switch_holds_from_start_up_in_the_town_reached_from_the_level_select_screen(int stored, int pulses)
    {
        using var f = new ServiceFixture(beforeBoot: h =>
        {
            ((RecordingVibrationDevice)h.Device.Vibration).HasVibrator = true;
            // Written before boot, so the game meets the preference as a stored value and not as a
            // switch flipped while it runs.
            h.Prefs.SetInt(GameManager.VibrationPrefsKey, stored);
            Common.gameData.savedLevelIndex = 5;
            Common.gameData.ownedStarQuantity = 3;
            Common.Save();
        });
        f.StepUntil(() => f.Host.Scenes.Active.Name == GameScene.LevelSelectSceneName, what: "the level-select screen");
        f.Seconds(1f);
        var townButton = f.Host.Scenes.FindObjectOfType<MyTownButton>()!;
        var at = townButton.GameObject.RectTransform.WorldCenter;
        BlobMerge.Engine.UI.UiSystem.For(f.Host).EnqueueTap(new System.Numerics.Vector2(at.X, at.Y));
        f.StepUntil(() => f.Host.Scenes.FindObjectOfType<CartoonTownController>() is not null, what: "the town");
        f.Seconds(1f);

        f.Host.Scenes.FindObjectOfType<CartoonTownController>()!.OnClickedInvestButton(1);
        // The investment took one star, 3 to 2, so zero pulses means the preference muted the
        // pulse and not that the click did nothing.
        Assert.Equal(2, Common.gameData.ownedStarQuantity);
        Assert.Equal(pulses, ((RecordingVibrationDevice)f.Host.Device.Vibration).Pulses.Count);
        // The service's own switch is another one, and stays on.
        Assert.True(((IVibrator)f.Service).VibrationEnabled);
    }
}
