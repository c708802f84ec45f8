/*
 * Checks which receiver gets a key press: the screen's own KeyPressed and BackRequested events, or
 * the modal panel on top. Each test builds one or more Panel helpers on a UiFixture canvas, sends
 * keys through Press, and reads back the clicks and back requests that the helper counted. The
 * order in which panels are built matters, because the one opened last takes the keys unless
 * another sits on a canvas drawn above it.
 */
using System.Numerics;
using BlobMerge.Engine.UI;

namespace BlobMerge.Engine.Tests.UI;

public class ModalPanelTests
{
    /// <summary>
    /// Builds a real ModalPanel with named buttons and a focus ring, and records what the keys did
    /// to it: Clicks holds button names in click order, Backs counts the OnBack calls.
    /// </summary>
    sealed class Panel
    {
        public readonly ModalPanel Modal;
        public readonly List<string> Clicks = new();
        public readonly Button[] Buttons;
        public int Backs;

        public Panel(UiFixture ui, string name, params string[] buttons)
        {
            var root = Ui.Panel(name, ui.Root, Color.White);
            // ToArray runs the lambda at once, so the plates become siblings in the order of the
            // names, before the ring is added. Plates are 120 tall and 150 apart, which leaves
            // gaps of 30.
            Buttons = buttons.Select((b, i) =>
            {
                var plate = Ui.Panel(b, root.Transform, Color.White, 20f);
                UiFixture.Place(plate, new Vector2(540, 900 - i * 150), new Vector2(400, 120));
                var button = plate.GameObject.AddComponent<Button>();
                button.OnClick.AddListener(() => Clicks.Add(b));
                return button;
            }).ToArray();
            Modal = root.GameObject.AddComponent<ModalPanel>();
            var ring = Ui.Panel("Ring", root.Transform, Color.Black, 10f);
            Modal.FocusRing = ring.RectTransform;
            foreach (var b in Buttons) Modal.AddButton(b);
            Modal.OnBack = () => Backs++;
        }
    }

    /// <summary>
    /// Runs a frame after each key, so one key has taken effect before the next is sent.
    /// </summary>
    static void Press(UiFixture ui, params GameKey[] keys)
    {
        foreach (var key in keys)
        {
            ui.Ui.PressKey(key);
            ui.Test.Step();
        }
    }

    [Fact]
    public void Keys_reach_the_screen_only_while_no_modal_panel_is_open()
    {
        using var ui = new UiFixture();
        var keys = new List<GameKey>();
        var backs = 0;
        ui.Ui.KeyPressed += keys.Add;
        ui.Ui.BackRequested += () => backs++;
        // Escape arrives as a back request and not as a key, so three presses give two keys and
        // one back.
        Press(ui, GameKey.R, GameKey.Escape, GameKey.M);
        Assert.Equal(new[] { GameKey.R, GameKey.M }, keys);
        Assert.Equal(1, backs);

        var panel = new Panel(ui, "Dialog", "Yes", "No");
        // None of these four presses may reach the screen; Escape goes to the panel's OnBack
        // instead.
        Press(ui, GameKey.R, GameKey.M, GameKey.Down, GameKey.Escape);
        Assert.Equal(2, keys.Count);
        Assert.Equal(1, backs);
        Assert.Equal(1, panel.Backs);

        panel.Modal.GameObject.SetActive(false);
        Press(ui, GameKey.Escape, GameKey.R);
        Assert.Equal(2, backs);
        Assert.Equal(3, keys.Count);
    }

    [Fact]
    public void Arrows_move_the_focus_past_disabled_and_hidden_buttons_and_Enter_or_Space_click_the_focused_one()
    {
        using var ui = new UiFixture();
        var panel = new Panel(ui, "Menu", "Resume", "Restart", "Sound", "Quit");
        // With Restart disabled and Sound hidden, only Resume and Quit can take the focus.
        panel.Buttons[1].Interactable = false;
        panel.Buttons[2].GameObject.SetActive(false);
        Press(ui, GameKey.Enter);
        Assert.Equal(new[] { "Resume" }, panel.Clicks);

        Press(ui, GameKey.Down, GameKey.Space);
        Assert.Equal("Quit", panel.Clicks[^1]);
        // The focus wraps at both ends: Down from Quit lands on Resume, and Up from Resume returns
        // to Quit.
        Press(ui, GameKey.Down, GameKey.Enter, GameKey.Up, GameKey.Enter);
        Assert.Equal(new[] { "Resume", "Quit", "Resume", "Quit" }, panel.Clicks);

        // The outline sits just behind the focused button, the same size plus a margin.
        var ring = panel.Modal.FocusRing!;
        var focused = (RectTransform)panel.Modal.Focused!.Transform;
        Assert.Equal(focused.GetSiblingIndex() - 1, ring.GetSiblingIndex());
        Assert.Equal(focused.AnchoredPosition, ring.AnchoredPosition);
        Assert.True(ring.SizeDelta.X > focused.SizeDelta.X);
    }

    [Fact]
    public void The_panel_opened_last_takes_the_keys_until_it_closes_or_is_destroyed()
    {
        using var ui = new UiFixture();
        var below = new Panel(ui, "Pause", "Resume");
        var above = new Panel(ui, "Quit", "Cancel");
        Press(ui, GameKey.Enter);
        Assert.Equal(new[] { "Cancel" }, above.Clicks);
        Assert.Empty(below.Clicks);

        // Destroyed this frame: it no longer takes keys although it leaves only at the end of the frame.
        EngineObject.Destroy(above.Modal.GameObject);
        // Asked before any frame has run, so the destroyed panel must already be passed over here.
        Assert.Same(below.Modal, ui.Ui.TopModal);
        Press(ui, GameKey.Enter);
        Assert.Equal(new[] { "Resume" }, below.Clicks);
    }

    [Fact]
    public void A_panel_on_a_canvas_drawn_above_keeps_the_keys_when_one_below_opens_later()
    {
        using var ui = new UiFixture();
        var overlay = GameObject.CreateUi("Overlay");
        overlay.AddComponent<Canvas>().SortOrder = 1000;
        var ad = new Panel(ui, "Advertisement", "Close");
        // The panel is built under the fixture's canvas and moved afterwards, so the canvas it
        // sits on now has to decide, not the one it was opened on.
        ad.Modal.Transform.SetParent(overlay.Transform, worldPositionStays: false);
        var pause = new Panel(ui, "Pause", "Resume");
        Assert.Same(ad.Modal, ui.Ui.TopModal);
        Press(ui, GameKey.Escape);
        Assert.Equal(1, ad.Backs);
        Assert.Equal(0, pause.Backs);
    }
}
