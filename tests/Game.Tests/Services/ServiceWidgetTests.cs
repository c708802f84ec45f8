/*
 * Tests three small interface components on a bare host: the hidden keypad, the finger hint and
 * the vibration button. Keypad builds a HiddenCommand on a screen of known size and counts its
 * matches, and Cell turns a digit into the screen point to press. Most keypad tests call Notify
 * directly, and one sends the same points through the interface system's pointer queue. The other
 * two components get their parts before they are added and are then driven by one call.
 */
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using BlobMerge.Testing;
using Olvane;
using Olvane.HyperCasual;

namespace BlobMerge.Game.Tests.Services;

public class ServiceWidgetTests
{
    /// <summary>The centre of a keypad cell on a 300 × 600 screen, y up (digit 1 bottom left, 9 top right).</summary>
    static Vector2 Cell(int digit)
    {
        // Digits fill rows of three from the bottom: 6 gives column 2 and row 1, hence the point
        // (250, 300), the middle of a cell 100 wide and 200 high.
        var column = (digit - 1) % 3;
        var rowFromBottom = (digit - 1) / 3;
        return new Vector2(50 + column * 100, 100 + rowFromBottom * 200);
    }

    static (TestHost Test, HiddenCommand Command, List<int> Matches) Keypad(string password)
    {
        var test = new TestHost();
        test.Host.Device.SetResolution(300, 600, false);
        var go = new GameObject("Hidden");
        // The object stays inactive until the password and callback are set, so the component
        // doesn't start without them. The caller must dispose the returned host.
        go.SetActive(false);
        var command = go.AddComponent<HiddenCommand>();
        command.password = password;
        var matches = new List<int>();
        command.onMatch = () => matches.Add(matches.Count);
        go.SetActive(true);
        return (test, command, matches);
    }

    /// <summary>
    /// A digit needs the release as well: without it the next press would count as the same one
    /// still held.
    /// </summary>
    static void Tap(HiddenCommand command, Vector2 at)
    {
        command.Notify(true, at);
        command.Notify(false, at);
    }

    [Theory]
    [InlineData("7319", new[] { 7, 3, 1, 9 }, 1)]
    [InlineData("7319", new[] { 7, 3, 5, 1, 9 }, 0)] // a stray tap breaks the code
    [InlineData("7319", new[] { 2, 2, 7, 3, 1, 9 }, 1)] // the code at the end of a longer sequence
    [InlineData("7319", new[] { 7, 3, 1, 9, 7, 3, 1, 9 }, 2)]
    [InlineData("", new[] { 1, 1, 1, 1, 1, 1, 1, 1, 1 }, 0)] // no password: disabled
    public void The_keypad_fires_when_the_last_taps_spell_the_code(string password, int[] digits, int expected)
    {
        var (test, command, matches) = Keypad(password);
        using var _ = test;
        foreach (var d in digits) Tap(command, Cell(d));

        Assert.Equal(expected, matches.Count);
    }

    [Fact]
    public void Taps_off_screen_add_no_digit_and_a_held_press_counts_once()
    {
        var (test, command, matches) = Keypad("55");
        using var _ = test;
        // The screen is 300 × 600, so x = -5 lies left of it and y = 700 above it.
        Tap(command, new Vector2(-5, 300));
        Tap(command, new Vector2(150, 700));
        // Word is as long as the password and starts out blank; digits enter from the right and
        // push older ones out, so a match compares just the last taps.
        Assert.Equal("  ", command.Word);

        command.Notify(true, Cell(5));
        command.Notify(true, Cell(5));
        command.Notify(true, Cell(5));
        command.Notify(false, Cell(5));
        Assert.Equal(" 5", command.Word);
        Assert.Empty(matches);
    }

    [Fact]
    public void The_keypad_reads_real_pointer_presses_through_the_user_interface()
    {
        var (test, command, matches) = Keypad("19");
        using var _ = test;
        var ui = UiSystem.For(test.Host);
        foreach (var d in new[] { 1, 9 })
        {
            ui.Enqueue(new PointerInput(PointerAction.Down, 0, Cell(d)));
            // Press and release go into separate frames, so the component sees the pointer down
            // before it goes up.
            test.Step();
            ui.Enqueue(new PointerInput(PointerAction.Up, 0, Cell(d)));
            test.Step();
        }

        Assert.Single(matches);
    }

    /// <summary>
    /// The shares fit 1 - (1 - t)²: at half the duration the finger has covered 0.75 of the way,
    /// that is (75, -30), and its alpha has dropped to 0.25. At 1.5 s the time wraps round to 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.75f)]
    [InlineData(0f, 0f)]
    [InlineData(1.5f, 0.75f)] // the next cycle starts over
    public void The_finger_hint_eases_towards_its_end_while_fading(float seconds, float share)
    {
        using var test = new TestHost();
        var root = GameObject.CreateUi("Hint", null);
        var finger = GameObject.CreateUi("Finger", root.Transform).AddComponent<Image>();
        var instruction = root.AddComponent(new Instruction { root = root, fingerImage = finger, start = new Vector2(0, 0), end = new Vector2(100, -40), moveDuration = 1f });
        instruction.Show();
        instruction.ManualUpdate(seconds);

        Assert.Equal(new Vector2(100, -40) * share, instruction.fingerImage.RectTransform.AnchoredPosition);
        Assert.Equal(1f - share, instruction.fingerImage.Color.A, 5);
    }

    [Fact]
    public void A_vibration_button_started_on_turns_off_when_clicked()
    {
        using var test = new TestHost();
        var go = GameObject.CreateUi("Vibration", null);
        var button = go.AddComponent<Button>();
        var icon = GameObject.CreateUi("Icon", go.Transform).AddComponent<Image>();
        var view = go.AddComponent(new VibrationButton
        {
            root = go.RectTransform,
            button = button,
            iconImage = icon,
            onSprite = Sorvelle.IconArt.VibrationOn,
            offSprite = Sorvelle.IconArt.VibrationOff,
        });
        var changes = new List<bool>();
        // Starting sets the icon without calling the callback; the list checked below holds only
        // the click.
        view.ManunalStart(true, visible: true, changes.Add);
        Assert.Same(view.onSprite, view.iconImage.Sprite);

        view.button.Click();

        Assert.Equal([false], changes);
        Assert.Same(view.offSprite, view.iconImage.Sprite);
    }
}
