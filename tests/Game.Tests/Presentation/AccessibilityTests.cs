/*
 * Plays small hand-built boards in a GameFixture and checks what the colour-blind and
 * reduced-motion settings change on screen. Play sets the colour-blind mode and waits until the
 * board can be played; Label and ShownSymbol then go from a bubble to its number label and the
 * symbol beside it. Symbols are compared as sprite references, between bubbles, goal icons and
 * IconArt. The settings are reached statically, not through the fixture, and a test that changes
 * them in mid-level steps the game before it looks at the result.
 */
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using BlobMerge.Game.Tests.Scenarios;
using BlobMerge.Testing;
using Sorvelle;

namespace BlobMerge.Game.Tests.Presentation;

public sealed class AccessibilityTests
{
    /// <summary>A pair of 1s on the left and a lone 2 on the right: merging the pair makes a second 2.</summary>
    static LevelTemplate PairAndTwo() => Boards.Designed(8, Boards.Bubble(-3f, 0.52f, 1), Boards.Bubble(-1.94f, 0.52f, 1), Boards.Bubble(3f, 0.61f, 2));

    /// <summary>
    /// The mode is set for false as well as true, so a board does not depend on what the setting
    /// held before.
    /// </summary>
    static GameFixture Play(LevelTemplate board, bool colorBlind)
    {
        var g = new GameFixture(board: board, prepare: _ => AccessibilitySettings.SetColorBlind(colorBlind));
        g.WaitUntilPlayable();
        return g;
    }

    static BallNumberTextView Label(GameFixture g, Ball ball) => g.Manager.vc.uiViews.ballNumbersView.ballTexts[ball];

    /// <summary>
    /// Gives the sprite only while the symbol is active in the hierarchy, so a hidden parent counts
    /// as no symbol and a sprite left on a hidden symbol is ignored.
    /// </summary>
    static Sprite? ShownSymbol(GameFixture g, Ball ball)
    {
        // The label must have its symbol object even with the mode off: a null here throws instead
        // of counting as hidden.
        var symbol = Label(g, ball)._symbol!;
        return symbol.GameObject.ActiveInHierarchy ? symbol.Sprite : null;
    }

    [Fact]
    public void A_merged_bubble_takes_the_symbol_of_its_new_group()
    {
        using var g = Play(PairAndTwo(), colorBlind: true);
        var ones = g.ValidBalls.Where(b => b.mergeValue == 1).ToList();
        var two = g.ValidBalls.Single(b => b.mergeValue == 2);
        Assert.Same(IconArt.Symbol(0), ShownSymbol(g, ones[0]));
        Assert.Same(IconArt.Symbol(0), ShownSymbol(g, ones[1]));
        Assert.Same(IconArt.Symbol(1), ShownSymbol(g, two));

        g.Tap(ones[0]);
        // Lets the tap start the merge; without this step the wait below could find merging still
        // false and end too early.
        g.Step();
        g.StepUntil(() => !g.Level.merging, what: "the merge to end");
        g.Step();
        // The two 1s became one bubble, so only it and the old 2 may be left; Single fails if the
        // pair was not used up.
        var merged = g.ValidBalls.Single(b => b != two);
        Assert.Equal(2, merged.mergeValue);
        Assert.Same(ShownSymbol(g, two), ShownSymbol(g, merged));
    }

    [Fact]
    public void The_symbol_grows_with_its_bubble_and_stays_clear_of_the_number()
    {
        // One-digit numbers on bubbles of three sizes, and a seven-digit one.
        using var g = Play(Boards.Designed(30, Boards.Bubble(-4.2f, 0.52f, 1), Boards.Bubble(-3.16f, 0.52f, 1), Boards.Bubble(-1.6f, 0.61f, 2),
            Boards.Bubble(0.4f, 0.67f, 3), Boards.Bubble(3.4f, 1.01f, 20)), colorBlind: true);
        // Filled in order of value 1, 1, 2, 3, 20: entries 0 and 1 must agree to within 0.01 and
        // entries 1 to 3 must grow. The bubble of 20 is held only to the checks inside the loop.
        var widths = new List<float>();
        foreach (var ball in g.ValidBalls.OrderBy(b => b.mergeValue))
        {
            var label = Label(g, ball);
            var symbol = Span(label._symbol!.RectTransform);
            var scale = label._root.LossyScale.X;
            // The number is drawn centred on its rect, as wide as its text at the root's scale.
            var numberCentre = label._text.RectTransform.WorldCenter.X;
            var half = label._text.PreferredWidth / 2 * scale;
            Assert.True(symbol.min > numberCentre + half, $"the symbol of '{label.text}' starts at {symbol.min}, inside the number (ends at {numberCentre + half})");
            // Number and symbol are centred together on the bubble.
            var bubble = label.Transform.Position.X;
            // The distance from the bubble's centre to the number's left edge must equal that to
            // the symbol's right edge, give or take 1. With the centre at 100, a number starting
            // at 80 and a symbol ending at 120.8 give 20 and 20.8, which passes.
            Assert.Equal(bubble - (numberCentre - half), symbol.max - bubble, 1f);
            widths.Add(symbol.max - symbol.min);
        }
        Assert.True(MathF.Abs(widths[0] - widths[1]) < 0.01f && widths[1] < widths[2] && widths[2] < widths[3], $"symbol widths {string.Join(", ", widths)} do not grow with the bubbles");
    }

    /// <summary>
    /// Reads the left edge from the first corner and the right edge from the third, the one
    /// opposite, so the result is the true width only for a rect that is not rotated.
    /// </summary>
    static (float min, float max) Span(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return (corners[0].X, corners[2].X);
    }

    [Fact]
    public void A_goal_icon_shows_the_symbol_of_its_code_as_the_bubbles_of_that_code_do()
    {
        // All four bubbles have value 1 and differ only in place and code, so a difference in
        // symbol cannot come from the value.
        var board = Boards.CodeNumber(moves: 5, ballAmount: 0, goals: [(0, 9), (1, 9)],
            Boards.Bubble(-3f, 0.52f, 1, code: 0), Boards.Bubble(-1.9f, 0.52f, 1, code: 0), Boards.Bubble(3f, 0.52f, 1, code: 1), Boards.Bubble(1.9f, 0.52f, 1, code: 1));
        using var g = Play(board, colorBlind: true);
        var level = (CodeNumberLevel)g.Level;
        var header = (GameHeader)g.Manager.vc.gameHeader;
        foreach (var code in new[] { 0, 1 })
        {
            Assert.True(header._ballIcons.TryGetActive(code, out var icon));
            var bubble = g.ValidBalls.First(b => level.TryGetCode(b, out var c) && c == code);
            Assert.True(icon._symbol!.GameObject.ActiveSelf);
            Assert.Same(ShownSymbol(g, bubble), icon._symbol.Sprite);
        }
        // A missing icon gives null, and two nulls are the same reference, so this also fails if
        // neither icon is found.
        Assert.NotSame(header._ballIcons.TryGetActive(0, out var first) ? first._symbol!.Sprite : null,
            header._ballIcons.TryGetActive(1, out var second) ? second._symbol!.Sprite : null);
    }

    [Fact]
    public void Switching_colour_blind_mode_during_a_level_gives_and_takes_the_goal_icons_symbols_at_once()
    {
        var board = Boards.CodeNumber(moves: 5, ballAmount: 0, goals: [(0, 9), (1, 9)],
            Boards.Bubble(-3f, 0.52f, 1, code: 0), Boards.Bubble(-1.9f, 0.52f, 1, code: 0), Boards.Bubble(3f, 0.52f, 1, code: 1), Boards.Bubble(1.9f, 0.52f, 1, code: 1));
        using var g = Play(board, colorBlind: false);
        var header = (GameHeader)g.Manager.vc.gameHeader;
        // Also false when the code has no active icon at all; the check for true after the switch
        // is what shows that the icons exist.
        bool Shown(int code) => header._ballIcons.TryGetActive(code, out var icon) && icon._symbol!.GameObject.ActiveSelf;
        Assert.False(Shown(0) || Shown(1));

        AccessibilitySettings.SetColorBlind(true);
        g.Step();
        Assert.True(Shown(0) && Shown(1));
        var level = (CodeNumberLevel)g.Level;
        var bubble = g.ValidBalls.First(b => level.TryGetCode(b, out var c) && c == 1);
        Assert.True(header._ballIcons.TryGetActive(1, out var second));
        Assert.Same(ShownSymbol(g, bubble), second._symbol!.Sprite);

        AccessibilitySettings.SetColorBlind(false);
        g.Step();
        Assert.False(Shown(0) || Shown(1));
    }

    [Fact]
    public void Without_colour_blind_mode_no_symbol_shows_and_the_level_keeps_its_own_palette()
    {
        using var g = Play(PairAndTwo(), colorBlind: false);
        Assert.All(g.ValidBalls, b => Assert.Null(ShownSymbol(g, b)));
        Assert.Equal(g.Manager.GetLevelModel().colorModel.colorPalette, g.Manager.GetColorPallet());
    }

    [Fact]
    public void Colour_blind_mode_colours_levels_from_its_own_palette()
    {
        using var g = Play(PairAndTwo(), colorBlind: true);
        var palette = LevelBundle.LoadPalette(GameManager.ColorBlindPalettePath)!.colorPalette.Select(c => c.color);
        Assert.Equal(palette, g.Manager.GetColorPallet().Select(c => c.color));
        Assert.Equal(palette.First(), g.ValidBalls.First(b => b.mergeValue == 1).color);
    }

    [Fact]
    public void The_pause_panel_switches_both_settings_and_labels_them()
    {
        using var g = Play(PairAndTwo(), colorBlind: false);
        var pause = g.Host.Scenes.FindObjectOfType<PauseController>()!;
        var one = g.ValidBalls.First();
        pause.Open();
        g.Step();
        // Each button is tapped once and both settings must end up on, so reduced motion, which
        // Play does not set, has to start off.
        foreach (var button in new[] { pause.panel.colorBlindButton, pause.panel.reducedMotionButton })
        {
            var centre = button.GameObject.RectTransform.WorldCenter;
            g.TapScreen(new Vector2(centre.X, centre.Y));
            g.Step(2);
        }
        Assert.True(AccessibilitySettings.colorBlind);
        Assert.True(AccessibilitySettings.reducedMotion);
        Assert.Equal("Colour-blind: On", pause.panel.colorBlindButton.GameObject.GetComponentInChildren<Text>()!.Content);
        Assert.Equal("Reduced motion: On", pause.panel.reducedMotionButton.GameObject.GetComponentInChildren<Text>()!.Content);
        pause.Resume();
        g.Step();
        Assert.NotNull(ShownSymbol(g, one));
    }

    [Fact]
    public void The_keys_toggle_both_settings_at_once_and_the_store_keeps_them()
    {
        var folder = Path.Combine(Path.GetTempPath(), "blobmerge-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using (var g = Play(PairAndTwo(), colorBlind: false))
            {
                var one = g.ValidBalls.First();
                UiSystem.For(g.Host).PressKey(GameKey.C);
                UiSystem.For(g.Host).PressKey(GameKey.N);
                g.Step(2);
                Assert.NotNull(ShownSymbol(g, one));
                Assert.True(AccessibilitySettings.reducedMotion);
                // Copied while the fixture is still open, so the key presses must have reached the
                // file by now and not only when the game closes.
                File.Copy(Path.Combine(g.Test.DataFolder, PreferencesStore.FileName), Path.Combine(Directory.CreateDirectory(folder).FullName, PreferencesStore.FileName));
            }
            using var again = new TestHost(dataFolder: folder);
            // The stored number is checked besides the static properties, which alone would not
            // show that the value came from the copied file.
            Assert.Equal(1, again.Host.Prefs.GetInt(AccessibilitySettings.ColorBlindPrefsKey));
            Assert.True(AccessibilitySettings.colorBlind);
            Assert.True(AccessibilitySettings.reducedMotion);
            AccessibilitySettings.OnKey(GameKey.C);
            Assert.False(AccessibilitySettings.colorBlind);
            AccessibilitySettings.OnKey(GameKey.M); // M mutes; it leaves reduced motion alone
            Assert.True(AccessibilitySettings.reducedMotion);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
