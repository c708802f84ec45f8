/*
 * Small checks of separate UI parts: the panel fade, the button's action and the frame rate text.
 * Each test builds its objects by hand on a fresh host, wires the fields the part needs, and reads
 * the result after calls or steps.
 */
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using BlobMerge.Testing;
using GameKit.Scripts.Debugs;
using GameKit.Scripts.Views.Ui;

namespace BlobMerge.Game.Tests.Presentation;

public class WidgetTests
{
    /// <summary>
    /// Runs the fade's routine from an object of its own, because the fade may switch off the panel
    /// it sits on.
    /// </summary>
    sealed class Runner : Component;

    /// <summary>
    /// The last case has no duration and must still reach the end state. Sixty steps are a second,
    /// twice the longest fade here.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 0.5f, 0f, false)]
    [InlineData(true, 0f, 0.5f, 1f, true)]
    [InlineData(false, 1f, 0f, 0f, false)]
    public void A_fade_ends_at_its_target_alpha_and_active_state(bool active, float from, float duration, float alpha, bool rootActive)
    {
        using var t = new TestHost();
        var root = GameObject.CreateUi("panel");
        var fade = root.AddComponent(new FadeView { _root = root, _canvasGroup = root.AddComponent<CanvasGroup>() });
        fade.SetAlpha(from);
        var runner = new GameObject("runner").AddComponent<Runner>();
        var routine = runner.StartRoutine(fade.CoFade(active, duration));
        t.Step(60);
        Assert.True(routine.IsDone);
        Assert.Equal(alpha, fade._canvasGroup.Alpha);
        Assert.Equal(rootActive, root.ActiveSelf);
    }

    [Fact]
    public void Buttons_run_only_their_latest_action_and_a_missing_image_is_reported()
    {
        using var t = new TestHost();
        var go = GameObject.CreateUi("button");
        var view = go.AddComponent<ButtonView>();
        view.OnClick(); // never initialised: nothing happens
        var calls = new List<string>();
        view.Initialize(() => calls.Add("first"));
        // The second call replaces the first action and does not add to it.
        view.Initialize(() => calls.Add("second"));
        view.OnClick();
        Assert.Equal(new[] { "second" }, calls);
        // The view was given no image, so setting a sprite has to log instead of throwing.
        view.SetSprite(null);
        Assert.Contains(t.Messages, m => m.Type == LogType.Error && m.Text == "_imageの参照が無いですね");
    }

    [Fact]
    public void A_steady_sixty_frames_a_second_reads_sixty()
    {
        using var t = new TestHost();
        var fps = new GameObject("fps").AddComponent<FpsView>();
        fps.text = GameObject.CreateUi("text").AddComponent<Text>();
        // Six hundred steps are ten seconds of even frames, so both readings have to settle on the
        // same rate.
        t.Step(600);
        Assert.Equal("AVG: 60.0\nSPK: 60.0", fps.text.Content);
    }
}
