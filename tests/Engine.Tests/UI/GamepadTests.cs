/*
 * Checks that gamepad input turns into the same key events as a keyboard, including repeats, the
 * stick's dead zone and unplugging, and that it survives recording and replay. The tests drive a
 * journal that queues one pad input, steps one frame and notes each resulting event with its frame
 * number. Expected texts such as "3 press Right" therefore check timing as well as the key.
 */
using BlobMerge.Engine.UI;

namespace BlobMerge.Engine.Tests.UI;

public class GamepadTests
{
    /// <summary>A host whose every key press and release is written down with its frame.</summary>
    sealed class Journal : IDisposable
    {
        public readonly TestHost Test = new();
        public readonly List<string> Events = new();

        public Journal()
        {
            Ui.KeyPressed += k => Events.Add($"{Test.Host.Clock.FrameCount} press {k}");
            Ui.KeyReleased += k => Events.Add($"{Test.Host.Clock.FrameCount} release {k}");
            Ui.BackRequested += () => Events.Add($"{Test.Host.Clock.FrameCount} back");
        }

        public UiSystem Ui => UiSystem.For(Test.Host);

        /// <summary>
        /// Each call takes exactly one frame, so on a fresh journal the n-th call's events carry
        /// frame number n.
        /// </summary>
        public void Pad(PadInput input)
        {
            Ui.EnqueuePad(input);
            Test.Step();
        }

        public void Dispose() => Test.Dispose();
    }

    [Theory]
    [InlineData(PadButton.DpadUp, "press Up")]
    [InlineData(PadButton.DpadLeft, "press Left")]
    [InlineData(PadButton.A, "press Enter")]
    [InlineData(PadButton.B, "back")]
    [InlineData(PadButton.Start, "press Pause")]
    [InlineData(PadButton.LeftShoulder, "press PageUp")]
    [InlineData(PadButton.RightShoulder, "press PageDown")]
    public void Each_button_is_the_key_every_screen_already_answers(PadButton button, string expected)
    {
        using var j = new Journal();
        j.Pad(PadInput.Press(button));
        Assert.Equal([$"1 {expected}"], j.Events);
    }

    [Fact]
    public void A_held_direction_repeats_after_a_delay_and_stops_when_let_go()
    {
        using var j = new Journal();
        j.Pad(PadInput.Press(PadButton.DpadRight));
        // The extra half interval ends the hold midway between two repeats, so rounding to whole
        // frames cannot change the count: repeats fall at the delay and one and two intervals
        // after it.
        var frames = (int)MathF.Ceiling((Gamepad.RepeatDelay + 2.5f * Gamepad.RepeatInterval) / TestHost.FrameTime);
        j.Test.Step(frames);
        j.Pad(PadInput.Release(PadButton.DpadRight));
        j.Test.Step(60);

        var presses = j.Events.Where(e => e.EndsWith("press Right")).Select(e => int.Parse(e.Split(' ')[0])).ToList();
        // The press, one repeat at the delay, then one per interval while held: three in all, then none.
        Assert.Equal(4, presses.Count);
        Assert.InRange((presses[1] - presses[0]) * TestHost.FrameTime, Gamepad.RepeatDelay - TestHost.FrameTime, Gamepad.RepeatDelay + TestHost.FrameTime);
        Assert.InRange((presses[2] - presses[1]) * TestHost.FrameTime, Gamepad.RepeatInterval - TestHost.FrameTime, Gamepad.RepeatInterval + TestHost.FrameTime);
        // The press is in frame 1 and the release in frame 1 + frames + 1, so the last repeat must
        // come before the release frame, and the 60 frames after it add none.
        Assert.True(presses[^1] < 1 + frames + 1);
    }

    [Fact]
    public void The_stick_is_an_arrow_only_past_its_dead_zone_along_its_larger_axis()
    {
        using var j = new Journal();
        // Four fifths of the dead zone gives no event, which is why the journal starts at frame 2.
        j.Pad(PadInput.Move(PadAxis.LeftX, Gamepad.StickDeadZone * 0.8f));
        j.Pad(PadInput.Move(PadAxis.LeftY, -0.9f));
        // Now 0.95 sideways outweighs the 0.9 still held downwards, so the arrow changes from Down
        // to Right without the stick passing through its centre.
        j.Pad(PadInput.Move(PadAxis.LeftX, 0.95f));
        j.Pad(PadInput.Move(PadAxis.LeftY, 0f));
        j.Pad(PadInput.Move(PadAxis.LeftX, 0f));
        // Long enough for repeats to show if the centred stick still counted as held.
        j.Test.Step(60);
        Assert.Equal(["2 press Down", "3 press Right"], j.Events);
        Assert.Equal(0f, j.Ui.Gamepad.Axis(PadAxis.LeftX));
    }

    [Fact]
    public void A_is_held_like_enter_and_an_unplugged_pad_lets_go_of_it()
    {
        using var j = new Journal();
        j.Pad(PadInput.Press(PadButton.A));
        j.Pad(PadInput.Release(PadButton.A));
        j.Pad(PadInput.Press(PadButton.A));
        j.Pad(PadInput.Move(PadAxis.RightTrigger, 0.5f));
        // The reset happens between frames; the release of the held button shows up in the next
        // step, frame 5. The trigger move in frame 4 leaves no event of its own.
        j.Ui.ResetGamepad();
        j.Test.Step();
        Assert.Equal(["1 press Enter", "2 release Enter", "3 press Enter", "5 release Enter"], j.Events);
        Assert.False(j.Ui.Gamepad.InUse);
    }

    [Fact]
    public void Keys_releases_and_gamepad_events_are_recorded_raw_and_replay_to_the_same_keys()
    {
        var path = Path.Combine(Path.GetTempPath(), "blobmerge-tests", Guid.NewGuid().ToString("N") + ".txt");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        List<string> recorded;
        using (var j = new Journal())
        {
            using (var recorder = new InputRecorder(j.Test.Host, path, new Dictionary<string, string>()))
            {
                j.Pad(PadInput.Press(PadButton.A));
                j.Pad(PadInput.Move(PadAxis.LeftY, 1f));
                // Holding the stick for 40 frames lets the arrow repeat, so the replay has to
                // reproduce the repeats from one raw axis line.
                j.Test.Step(40);
                j.Pad(PadInput.Move(PadAxis.LeftY, 0f));
                j.Pad(PadInput.Release(PadButton.A));
                j.Ui.PressKey(GameKey.Tab);
                j.Ui.ReleaseKey(GameKey.Space);
                j.Test.Step();
                // The recording has to be finished, and the recorder disposed, before the file is
                // read below.
                recorder.Finish();
            }
            recorded = j.Events;
        }
        var text = File.ReadAllText(path);
        File.Delete(path);
        // The pad's own Enter and arrows are not written as keys: replaying both would press them twice.
        Assert.DoesNotContain("key 1 Enter", text);
        Assert.Contains("pad 1 down A", text);
        Assert.Contains("axis 2 LeftY 1", text);
        Assert.Contains("keyup ", text);

        var recording = InputRecording.Parse(text);
        using var replay = new Journal();
        // The replay uses a new host, whose frame count starts afresh, and the same frame time.
        // Both matter, since the compared events contain frame numbers and repeats depend on
        // elapsed time.
        var replayer = new InputReplayer(replay.Test.Host, recording, TestHost.FrameTime);
        replay.Test.Step(replayer.Frames);
        Assert.Equal(recorded, replay.Events);
        // Guards against an empty success: two journals without any stick event would also be
        // equal.
        Assert.Contains(recorded, e => e.EndsWith("press Up"));
    }

    [Theory]
    [InlineData("pad 3 down Z")]
    [InlineData("pad 3 sideways A")]
    [InlineData("axis 3 LeftX NaN")]
    [InlineData("axis 3 LeftX 1.5")]
    [InlineData("axis 3 Twist 0.5")]
    [InlineData("keyup 3 Nope")]
    public void A_damaged_gamepad_or_key_line_is_refused_with_its_line_number(string line)
    {
        var e = Assert.Throws<FormatException>(() => InputRecording.Parse($"{InputRecording.Header}\nseed 1\n{line}\n"));
        Assert.Contains("line 3", e.Message);
    }
}
