/*
 * Tests the prompts one at a time on a bare engine host, without the booted services: the
 * no-connection window, the consent dialog and the review card. Rig supplies the host, a canvas to
 * put prompts on and a component to run routines. The window tests mostly pass time by calling
 * ManualUpdate, while the dialog and review tests step engine frames. Log messages collected by
 * the host serve as evidence beside the visible state.
 */
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using BlobMerge.Testing;
using Olvane;
using Olvane.HyperCasual;
using Olvane.Sdk.Review;
using Sorvelle;

namespace BlobMerge.Game.Tests.Services;

public class PromptTests
{
    sealed class Rig : IDisposable
    {
        public readonly TestHost Test = new();
        public readonly Component Runner;
        public readonly Transform Canvas;

        public Rig()
        {
            GameSetup.Install(Test.Host);
            var canvas = GameObject.CreateUi("Canvas");
            canvas.AddComponent<Canvas>();
            Canvas = canvas.Transform;
            // StoreReview needs some component on the canvas to run its routine; this one serves
            // as that Runner.
            Runner = canvas.AddComponent<RaycastArea>();
        }

        public EngineHost Host => Test.Host;

        /// <summary>
        /// Rounds to whole frames, so 0.1 s becomes 6 frames of 1/60 s.
        /// </summary>
        public void Seconds(float seconds) => Test.Step((int)MathF.Round(seconds / TestHost.FrameTime));

        public void Dispose() => Test.Dispose();
    }

    static NoConnectionWindow Window(Rig rig, float tolerance = 30f)
    {
        var window = NoConnectionWindow.Instantiate(rig.Canvas)!;
        window.ManualStart(tolerance);
        return window;
    }

    static void Offline(Rig rig, NoConnectionWindow window, float seconds)
    {
        rig.Host.Device.Reachability = InternetReachability.NotReachable;
        // Half-second steps add up exactly in a float, so 31 s gives 62 updates and a total of
        // exactly 31. The small margin keeps rounding from adding a step. No engine frame runs
        // here; the window knows only the time it is handed.
        for (var t = 0f; t < seconds - 1e-3f; t += 0.5f) window.ManualUpdate(0.5f);
    }

    /// <summary>
    /// The comparison is strict: 30 s offline against a tolerance of 30 s doesn't show the window
    /// yet.
    /// </summary>
    [Theory]
    [InlineData(31f, true)]
    [InlineData(30f, false)]
    public void The_window_shows_only_after_more_than_the_tolerance_offline(float offline, bool shows)
    {
        using var rig = new Rig();
        var window = Window(rig);
        Offline(rig, window, offline);

        Assert.Equal(shows, window.TryShow());
        Assert.Equal(shows, window.Visible);
        // The check is logged whether or not the window shows, as with "CheckConnection : 31 <>
        // 30".
        Assert.Contains(rig.Test.Messages, m => m.Text == $"CheckConnection : {offline} <> 30");
    }

    [Fact]
    public void Online_the_window_never_shows()
    {
        using var rig = new Rig();
        var window = Window(rig, tolerance: 0f);
        // Even with no tolerance at all, 100 s online must not count as time offline.
        window.ManualUpdate(100f);

        Assert.False(window.TryShow());
    }

    [Fact]
    public void When_the_connection_returns_the_window_closes_by_itself_even_with_the_game_frozen()
    {
        using var rig = new Rig();
        var window = Window(rig);
        Offline(rig, window, 40f);
        var routine = window.CoTryShow();
        // The routine is advanced by hand: the first step opens the window and leaves the routine
        // waiting, and the step at the end of the test finds the window closed and finishes.
        Assert.True(routine.MoveNext());
        // Rig.Seconds steps only the engine, so without this component the window would get no
        // updates during those frames.
        var driver = window.GameObject.AddComponent<Driver>();
        driver.window = window;
        rig.Seconds(0.5f);
        Assert.True(window.frameTransform.LocalScale.X > 0.7f);

        rig.Host.Clock.TimeScale = 0f;
        rig.Host.Device.Reachability = InternetReachability.Reachable;
        // With the time scale at 0, noticing the connection and playing the closing animation
        // can't depend on scaled time.
        rig.Seconds(0.6f);

        Assert.Equal(0f, window.Disconnection);
        Assert.False(window.Visible);
        Assert.False(routine.MoveNext());
    }

    /// <summary>Stands in for the service that updates the window every frame.</summary>
    sealed class Driver : Component
    {
        public NoConnectionWindow window = null!;
        protected override void Update() => window.ManualUpdate(Time.DeltaTime);
    }

    /// <summary>
    /// Plain Chinese gets the simplified text, while Traditional Chinese has no text of its own and
    /// falls back to English.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Japanese, "データを読み込めません\n接続を確認してください")]
    [InlineData(SystemLanguage.ChineseSimplified, "读取数据失败\n请检查您的网络连接状态")]
    [InlineData(SystemLanguage.Chinese, "读取数据失败\n请检查您的网络连接状态")]
    [InlineData(SystemLanguage.ChineseTraditional, "Can't load data\nCheck your connection")]
    [InlineData(SystemLanguage.English, "Can't load data\nCheck your connection")]
    public void The_message_follows_the_system_language(SystemLanguage language, string message)
    {
        using var rig = new Rig();
        rig.Host.Device.Language = language;
        var window = Window(rig);
        window.Show();

        Assert.Equal(message, window.text.Content);
    }

    /// <summary>
    /// A part that is absent reads as null and not 0, a leading letter is skipped, and a number too
    /// large for an int, such as 99999999999, is capped at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", 1, 2, 3)]
    [InlineData("10.0", 10, 0, null)]
    [InlineData("v2.5.1", 2, 5, 1)]
    [InlineData("", null, null, null)]
    [InlineData("99999999999.1", int.MaxValue, 1, null)]
    public void Version_numbers_are_read_part_by_part(string text, int? major, int? minor, int? patch)
    {
        NoConnectionWindow.ExtractVersionNumber(out var a, out var b, out var c, text);

        Assert.Equal((major, minor, patch), (a, b, c));
    }

    /// <summary>
    /// The count runs from the start index and not from the beginning of the text: "1.22" from 2
    /// gives 2. In "ab12.x" it covers two letters, two digits and the dot, which makes 5. Without a
    /// digit the whole rest is counted and the number is null.
    /// </summary>
    [Theory]
    [InlineData("ab12.x", 0, 5, 12)] // skips "ab", reads "12", steps over "."
    [InlineData("ab12", 0, 4, 12)]
    [InlineData("1.22", 2, 2, 22)]
    [InlineData("abc", 0, 3, null)]
    public void A_number_scan_counts_the_characters_up_to_the_one_after_the_digits(string text, int start, int count, int? number)
    {
        Assert.Equal(count, NoConnectionWindow.ExtractNumber(out var read, text, start));
        Assert.Equal(number, read);
    }

    static GdprDialog Consent(Rig rig) => GdprDialog.Template.Instantiate(rig.Canvas);

    [Theory]
    [InlineData(0.5f, 0.5f, false)]
    [InlineData(0f, 1f, true)] // a frozen game is restored to normal speed, with an error line
    public void The_consent_dialog_freezes_the_game_until_accepted(float scale, float restored, bool logsError)
    {
        using var rig = new Rig();
        rig.Host.Clock.TimeScale = scale;
        var dialog = Consent(rig);
        dialog.ShowBlackScreen();
        var routine = dialog.StartRoutine(dialog.CoShow());
        rig.Seconds(0.5f);
        Assert.Equal(0f, rig.Host.Clock.TimeScale);

        dialog.acceptButton.Click();
        rig.Seconds(0.1f);

        Assert.Equal(restored, rig.Host.Clock.TimeScale);
        // Accepting puts back the scale found on opening. Restoring a 0 would leave the game
        // frozen for good, so that case becomes 1 and is logged as an error.
        Assert.Equal(logsError, rig.Test.Messages.Any(m => m.Type == LogType.Error && m.Text == "Original TimeScale is 0. is that OK?"));
        Assert.Contains("BlobMerge shows", dialog.messageText.Content);
        Assert.DoesNotContain("${APP_NAME}", dialog.messageText.Content);
    }

    [Fact]
    public void The_privacy_link_opens_the_configured_page()
    {
        using var rig = new Rig();
        var opened = new List<string>();
        // Catches the address in a list, so no browser is started by the test.
        rig.Host.Device.UrlOpener = opened.Add;
        var dialog = Consent(rig);

        dialog.privacyPolicyButton.Click();

        Assert.Equal([PromptSettings.Load().privacyPolicyUrl], opened);
        Assert.Contains(rig.Test.Messages, m => m.Text == "OnClickGdprPrivacyPolicy");
    }

    /// <summary>
    /// Covers a file address, a bare path, a program name, a script, another scheme, and
    /// "https:privacy", which has an accepted scheme but no "//" and host after it.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("calc.exe")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/privacy")]
    [InlineData("https:privacy")]
    public void A_privacy_address_that_is_no_web_page_is_refused_and_logged(string address)
    {
        using var rig = new Rig();
        var opened = new List<string>();
        rig.Host.Device.UrlOpener = opened.Add;
        var dialog = Consent(rig);
        // Set after the dialog exists, so the check has to happen when the button is clicked.
        dialog.privacyPolicyUrl = address;

        dialog.privacyPolicyButton.Click();

        Assert.Empty(opened);
        Assert.Contains(rig.Test.Messages, m => m.Type == LogType.Error && m.Text.Contains("not an http or https address"));
    }

    static ReviewDialog? OpenReview(Rig rig) => rig.Host.Scenes.FindObjectOfType<ReviewDialog>();

    [Fact]
    public void A_rating_closes_the_review_card_and_the_request_completes()
    {
        using var rig = new Rig();
        var done = 0;
        StoreReview.RequestReview(rig.Runner, () => done++);
        // The card appears only once a frame has run.
        rig.Test.Step();
        var dialog = OpenReview(rig)!;

        var body = dialog.GameObject.GetComponentsInChildren<BlobMerge.Engine.UI.Text>().Single(t => t.GameObject.Name == "Body");
        Assert.Equal(Strings.Get(ReviewDialog.PromptKey), body.Content);
        // The buttons count from zero, so index 3 is the fourth star.
        dialog.StarButtons[3].Click();
        rig.Seconds(0.3f);
        // The rating alone doesn't complete the request; the callback comes after the thanks have
        // been shown, within the following second.
        Assert.Equal(0, done);
        // While the thanks show, the card no longer asks for a rating.
        Assert.Equal("You gave 4 stars.", body.Content);
        rig.Seconds(1f);

        Assert.Equal(1, done);
        Assert.Null(OpenReview(rig));
        Assert.Contains(rig.Test.Messages, m => m.Text == "Review dialog: rated 4 of 5");
    }

    [Fact]
    public void Without_a_window_the_review_card_dismisses_itself()
    {
        using var rig = new Rig();
        var done = 0;
        StoreReview.RequestReview(rig.Runner, () => done++);
        // Stops half a second short of the automatic dismissal, when the caller must still be
        // waiting; the next second carries it half a second past.
        rig.Seconds(PromptSettings.Load().reviewAutoDismissSeconds - 0.5f);
        Assert.Equal(0, done);

        rig.Seconds(1f);

        Assert.Equal(1, done);
        Assert.Contains(rig.Test.Messages, m => m.Text.StartsWith("Review dialog: dismissed", StringComparison.Ordinal));
    }

    /// <summary>
    /// The service can fail at two points, when the flow is requested and when it is launched, and
    /// each row forces one of them.
    /// </summary>
    [Theory]
    [InlineData(ReviewErrorCode.ErrorRequestingFlow, ReviewErrorCode.NoError)]
    [InlineData(ReviewErrorCode.NoError, ReviewErrorCode.ErrorLaunchingFlow)]
    public void A_failing_review_service_is_logged_and_the_caller_goes_on(ReviewErrorCode request, ReviewErrorCode launch)
    {
        using var rig = new Rig();
        ReviewManager.ForcedRequestError = request;
        ReviewManager.ForcedLaunchError = launch;
        var done = 0;
        StoreReview.RequestReview(rig.Runner, () => done++);
        rig.Seconds(0.1f);

        // The callback must run on failure too, or a caller waiting for the review would hang.
        Assert.Equal(1, done);
        Assert.Null(OpenReview(rig));
        Assert.Single(rig.Test.Messages, m => m.Type == LogType.Error && m.Text.Contains("code=Error"));
    }
}
