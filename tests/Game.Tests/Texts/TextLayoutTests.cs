/*
 * Puts each screen of the game into the states that show its texts and inspects the labels there,
 * once per language. Each On... or In... method opens its own fixture, calls Start to set the font
 * measurer and the language, then alternates between changing the screen, stepping frames and
 * calling Walk.Check. A Walk collects layout problems and the texts it saw. The theory merges the
 * results of all walks, fails on any problem, and then looks for keys of game.json that no label
 * showed.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using BlobMerge.Game.Tests.LevelSelect;
using BlobMerge.Game.Tests.Scenarios;
using BlobMerge.Game.Tests.Services;
using BlobMerge.Game.Tests.Town;
using Olvane.HyperCasual;
using Olvane.Sdk.Review;
using Sorvelle;

namespace BlobMerge.Game.Tests.Texts;

/// <summary>
/// Every string of every language, drawn in its own place on the reference canvas with the font's real
/// widths: none may run past its box (even at its smallest size, wrapped), nor past the card or plate it
/// stands on. Every key must be met on the way, so a new text cannot escape the check.
/// </summary>
public sealed class TextLayoutTests
{
    /// <summary>
    /// Built from Language.All, so a newly added language is walked without a change here.
    /// </summary>
    public static TheoryData<string> Languages() => new(Language.All.Select(l => l.Code));

    /// <summary>
    /// Keys this walk does not reach, each with the reason; their texts still pass the table checks. The
    /// "date.*" texts make the dates of the daily challenge (ShownDateTests reads them in every language).
    /// </summary>
    static readonly Dictionary<string, string> NotReached = new()
    {
        ["ad.continue"] = "the hung-advertisement escape shows only when an advertisement never ends (its own tests reach it)",
        ["board.level"] = "the view controller's second level label is not built by this layout of the board (the header shows the level)",
        ["board.bonus"] = "as board.level",
    };

    /// <summary>
    /// Belongs to one host and one language. The walk methods return it after their fixture is
    /// disposed, so from then on only Problems and Shown, which hold plain strings, may be read.
    /// </summary>
    sealed class Walk(EngineHost host, Language language)
    {
        public readonly List<string> Problems = new();
        public readonly HashSet<string> Shown = new(StringComparer.Ordinal);

        public void Check(string where)
        {
            foreach (var root in host.Scenes.AllRoots())
                foreach (var text in root.GetComponentsInChildren<Text>(includeInactive: true))
                    Check(where, text);
        }

        void Check(string where, Text text)
        {
            // A hidden label shows its text once it is shown, in the language of that moment.
            if (string.IsNullOrWhiteSpace(text.Content) || !text.GameObject.ActiveInHierarchy) return;
            // Laid out here so that the overflow flag and drawn size read below belong to the
            // present text and language.
            text.Layout();
            // Recorded before the exit below, so a label exempt from the fitting checks still
            // counts its key as met.
            Shown.Add(text.Content);
            // A label with no minimum scale skips both the box and the plate check.
            if (text.MinFontScale <= 0) return;
            var label = $"{language.Code} {where}: \"{text.Content.Replace("\n", "\\n")}\" ({Path(text)})";
            if (text.Overflows) Problems.Add($"{label} runs past its {text.RectTransform.Rect.Width:0}×{text.RectTransform.Rect.Height:0} box at {text.DrawnFontSize:0.#}");
            // Compares the label's box with the plate, not the drawn letters; the overflow check
            // has already tied the letters to the box. A label with no image on itself or its
            // parent has no plate to compare with.
            if (Plate(text) is { } plate && !Inside(text.RectTransform, plate.RectTransform))
                Problems.Add($"{label} has a box that runs past its plate '{plate.GameObject.Name}'");
        }

        /// <summary>
        /// Climbs from the label to its root, then reverses the names, giving a path such as
        /// "Root/Panel/Label" to find the label by in a failure message.
        /// </summary>
        static string Path(Component c)
        {
            var names = new List<string>();
            for (var t = c.Transform; t is not null; t = t.Parent) names.Add(t.GameObject.Name);
            names.Reverse();
            return string.Join("/", names);
        }

        // The plate a label is drawn on: its own object's image or its parent's.
        static Image? Plate(Text text) =>
            text.GameObject.GetComponent<Image>() ?? text.Transform.Parent?.GameObject.GetComponent<Image>();

        static bool Inside(RectTransform inner, RectTransform outer)
        {
            var (a, b) = (Corners(inner), Corners(outer));
            // Absorbs rounding in the transforms: with a plate starting at x = 10, a box starting
            // at 9.2 passes and one at 8.5 fails.
            const float Slack = 1f;
            return a.Min.X >= b.Min.X - Slack && a.Min.Y >= b.Min.Y - Slack && a.Max.X <= b.Max.X + Slack && a.Max.Y <= b.Max.Y + Slack;
        }

        static (Vector2 Min, Vector2 Max) Corners(RectTransform rt)
        {
            // Both rectangles are brought into world space, as label and plate may have different
            // parents and scales. Min and max are sorted afterwards because a negative scale swaps
            // the corners.
            var r = rt.Rect;
            var p0 = rt.TransformPoint(new Vector3(r.X, r.Y, 0));
            var p1 = rt.TransformPoint(new Vector3(r.X + r.Width, r.Y + r.Height, 0));
            return (new Vector2(MathF.Min(p0.X, p1.X), MathF.Min(p0.Y, p1.Y)), new Vector2(MathF.Max(p0.X, p1.X), MathF.Max(p0.Y, p1.Y)));
        }
    }

    /// <summary>
    /// To be called once the fixture is up and before the first Check. Callers then step frames, so
    /// that labels already on screen are made again in the new language.
    /// </summary>
    static Walk Start(EngineHost host, string code)
    {
        var language = Language.FromCode(code)!;
        UiSystem.For(host).TextMeasurer = new FontFileTextMeasurer();
        Strings.For(host).Use(language);
        return new Walk(host, language);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_string_fits_its_place_at_the_design_size(string code)
    {
        var shown = new HashSet<string>(StringComparer.Ordinal);
        var problems = new List<string>();
        // Copies the results out of each walk, since a key counts as met if any one of the walks
        // showed it.
        void Keep(Walk w)
        {
            shown.UnionWith(w.Shown);
            problems.AddRange(w.Problems);
        }

        Keep(OnTheBoard(code));
        Keep(OnTheLevelSelect(code));
        Keep(InTheTown(code));
        // Walked with two save states, as the progress in the save differs between a player who
        // has entered the town and one who has not.
        Keep(InTheAdvertisements(code, townOpen: true));
        Keep(InTheAdvertisements(code, townOpen: false));

        // Loops that check under one name, such as "invest card", report the same label again and
        // again; Distinct leaves one line for each.
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));

        // The walks' hosts are gone by now, so a fresh one reads the shipped tables. Texts are
        // asked for by language, without switching the current one.
        using var host = new BlobMerge.Testing.TestHost();
        var strings = Strings.For(host.Host);
        var language = Language.FromCode(code)!;
        // The walk knows the screens of game.json's texts; a part with a file of its own walks its own screens.
        var gameKeys = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(host.Host.Resources.ContentRoot, StringTable.FolderOf(Language.English), "game.json")))
            .RootElement.EnumerateObject().Select(p => p.Name).ToList();
        // Keys are matched through their text: "LEVEL {0}" becomes a pattern that finds "LEVEL 20"
        // in a shown label. A key must be drawn, be listed in NotReached or start with "date.";
        // anything else fails here, which is how a new text without a walk is noticed.
        var unseen = gameKeys
            .Where(key => !NotReached.ContainsKey(key) && !key.StartsWith("date.", StringComparison.Ordinal))
            .Where(key => !shown.Any(s => Pattern(strings.Text(key, language)).IsMatch(s)))
            .ToList();
        Assert.True(unseen.Count == 0, $"never drawn in {code}: " + string.Join(", ", unseen));
    }

    // A text with its placeholders as wildcards, found anywhere in a shown label.
    static Regex Pattern(string text) =>
        new(string.Join(".*?", Regex.Split(text, @"\{\d+\}").Select(Regex.Escape)), RegexOptions.Singleline);

    /// <summary>
    /// Forces the board's views, panels and dialogs open one after another instead of playing
    /// towards them. Most are closed again before the next opens, because Check looks at all active
    /// labels of the host.
    /// </summary>
    static Walk OnTheBoard(string code)
    {
        using var g = new GameFixture(board: Boards.Designed(9, Boards.Row(2, 1)));
        g.WaitUntilPlayable();
        var w = Start(g.Host, code);
        g.Step(2);
        w.Check("board");

        var header = g.Host.Scenes.FindObjectOfType<GameHeader>()!;
        header.SetLevelCountText(20, isRewardedLevel: true);
        // Replaces the label's source and not just its content, so the text stays tied to the
        // current language.
        header._targetText.Localize(() => Strings.Format("header.over", "2048"));
        header._retryHint!.GameObject.SetActive(true);
        var ui = g.Manager.vc.uiViews!;
        ui.levelCompleteView.GameObject.SetActive(true);
        ui.ShowLevelReward(3);
        g.Step();
        // Shown while saves fail; it hides itself each frame they do not.
        g.Host.Scenes.FindObjectOfType<GameKit.Scripts.Views.Ui.SaveFailureNotice>()!._panel.SetActive(true);
        // No step may come between showing the save-failure panel and this check: the panel would
        // hide itself again, and hidden labels are not checked.
        w.Check("board, a bonus level");
        ui.levelCompleteView.GameObject.SetActive(false);
        ui.levelFailedView.GameObject.SetActive(true);
        header._targetText.Localize(() => Strings.Get("header.test_mode"));
        g.Step();
        w.Check("board, the test board");

        var pause = g.Host.Scenes.FindObjectOfType<PauseController>()!;
        pause.Open();
        g.Step(2);
        w.Check("pause panel");
        // Flipping the setting, whatever it was, brings up the opposite caption to the one just
        // checked.
        AudioSettings.SetSound(!AudioSettings.soundOn);
        g.Step(2);
        w.Check("pause panel, switched");
        pause.panel.ShowLanguageMenu();
        g.Step(2);
        w.Check("language menu");
        pause.panel.languageMenu.Hide();
        pause.Resume();

        var quit = QuitDialog.Open();
        g.Step(2);
        w.Check("quit question");
        quit.Close();

        // Zero stands for the untouched card. The other values click a star first, with the index
        // one lower: 4 stars is StarButtons[3].
        foreach (var stars in new[] { 0, 1, 4 })
        {
            var review = ReviewDialog.Open();
            g.Step(2);
            if (stars > 0) review.StarButtons[stars - 1].Click();
            g.Step(2);
            w.Check(stars == 0 ? "review card" : $"review card, {stars} stars");
            g.Seconds(2);
        }

        var consent = GdprDialog.Template.Instantiate(g.Manager.vc.uiViews.canvasRoot!.Transform);
        // The copy is activated explicitly, as Check passes over inactive labels, and destroyed
        // afterwards to keep it out of the later checks.
        consent.GameObject.SetActive(true);
        g.Step(2);
        w.Check("consent card");
        GameObject.Destroy(consent.GameObject);

        // These texts are fetched after Start and so are in the walk's language. The native names
        // are the same in every run, but each must fit the notice too.
        foreach (var notice in new[] { Strings.Get("notice.sound_on"), Strings.Get("notice.sound_off"), Strings.Format("levelselect.locked", 60) }
                     .Concat(Language.All.Select(l => l.NativeName)))
        {
            ScreenNotice.Show(notice);
            g.Step();
            w.Check("notice");
        }
        return w;
    }

    static Walk OnTheLevelSelect(string code)
    {
        using var f = new LevelSelectFixture(savedLevelIndex: 4);
        var w = Start(f.Host, code);
        // The notice is filled and shown by hand, as this fixture starts with a saved level and
        // does not depend on the bundle being empty.
        f.Scene._noLevelsText!.Localize(() => LevelSelectScene.NoLevelsMessage("LevelBundle_Designed_v1"));
        f.Scene._noLevelsNotice!.SetActive(true);
        f.Step(2);
        w.Check("level select");
        return w;
    }

    static Walk InTheTown(string code)
    {
        using var t = new TownFixture(prepare: d => d.ownedStarQuantity = 30);
        var w = Start(t.Host, code);
        t.Step(2);
        w.Check("town");
        var banner = t.Town._rankUpBanner!;
        // Sorted, so that the building names put on the banners are the same in each run.
        var ids = MasterData.buildings!.Keys.Order().ToList();
        var names = ids.Select(id => MasterData.buildings[id].buildingName).ToList();
        // One name, three names and an empty list give the banner its different layouts, each
        // checked after a step of its own.
        banner.ShowRank(2, names.Take(1).ToList());
        t.Step();
        w.Check("rank-up banner, one building");
        banner.ShowRank(3, names.Take(3).ToList());
        t.Step();
        w.Check("rank-up banner, three buildings");
        banner.ShowRank(7, []);
        t.Step();
        w.Check("rank-up banner, last rank");
        banner.ShowTownComplete();
        t.Step();
        w.Check("town complete");
        foreach (var (next, finished) in new[] { (false, false), (false, true) })
        {
            t.Town._rankGauage.SetCaption(next, finished);
            t.Step();
            w.Check("rank gauge");
        }
        // Every building's name on its card and its locked plot.
        var button = t.Host.Scenes.AllRoots().SelectMany(r => r.GetComponentsInChildren<InvestButton>(includeInactive: true)).First();
        foreach (var id in ids)
        {
            button.Invest(id);
            t.Step();
            w.Check("invest card");
        }
        return w;
    }

    static Walk InTheAdvertisements(string code, bool townOpen)
    {
        // Durations well under a second keep the eleven advertisements below short in game time.
        using var f = new ServiceFixture(sdk: s => { s.interstitialSeconds = 0.3f; s.autoCloseSeconds = 0.2f; s.rewardedSeconds = 0.3f; });
        Common.gameData.savedLevelIndex = townOpen ? 12 : 0;
        Common.gameData.isEnteredMyTown = townOpen;
        var w = Start(f.Host, code);
        for (var show = 0; show < 10; show++)
        {
            // Each round waits for readiness, checks while the advertisement runs, checks again
            // once it can be closed, and waits for the routine to finish. Without that last wait
            // the next round could start over an open advertisement.
            f.StepUntil(() => f.Ads.InterstitialReady, what: "an interstitial");
            var run = f.Service.StartRoutine(f.Service.CoShowInterstitial());
            f.Step(2);
            w.Check("advertisement");
            // A null Showing counts as ended, so an advertisement that has already gone does not
            // leave the wait hanging.
            f.StepUntil(() => f.Sdk.Mediation.Showing?.CanClose ?? true, what: "the advertisement to end");
            w.Check("advertisement, ended");
            f.StepUntil(() => run.IsDone, what: "the advertisement to close");
        }
        var ads = f.Service.RewardedAds!;
        ads.LoadRewarded();
        f.StepUntil(() => ads.RewardedReady, what: "a rewarded advertisement");
        // The task is kept and not awaited, because the steps below are what move the host on; it
        // is complete only after the advertisement has closed.
        var rewarded = ads.ShowRewardedAsync(CancellationToken.None);
        f.Step(2);
        w.Check("rewarded advertisement");
        f.StepUntil(() => f.Sdk.Mediation.Showing?.CanClose ?? true, what: "the rewarded advertisement to end");
        w.Check("rewarded advertisement, ended");
        f.StepUntil(() => rewarded.IsCompleted, what: "the rewarded advertisement to close");
        return w;
    }
}
