/*
 * Opens one of four dialogs in the running game and measures how its buttons read. Open shows the
 * dialog through the call that suits its kind, and Illegible then walks the scene's interactable
 * buttons and returns a message for each label whose contrast with its plate falls short, so an
 * empty list is a pass. A second test checks colour and keyboard focus on the two dialogs that
 * offer quitting. The sound and colour-blind settings are static, so they are changed only after
 * the host has been built.
 */
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using Olvane.HyperCasual;
using Olvane.Sdk.Review;
using Sorvelle;

namespace BlobMerge.Game.Tests.Scenarios;

/// <summary>
/// Every label a player may press on a dialog reads against its button: at least the 3 : 1 contrast
/// that large bold text needs (WCAG relative luminance), in every state the pause panel's switches show.
/// </summary>
public class DialogLegibilityTests
{
    public enum Dialog { Pause, Quit, Consent, Review }

    const double LeastContrast = 3.0;

    static double Luminance(Color c)
    {
        // Undoes the sRGB curve for a channel in the range 0 to 1, with a straight segment near
        // black. A channel of 0.5 becomes about 0.214.
        static double Channel(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }

    static double Contrast(Color a, Color b)
    {
        // The lighter colour goes on top whichever argument it is, so the ratio is never below 1.
        // White on a 0.5 grey gives 1.05 / 0.264, about 4.0, which passes.
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    static void Open(GameFixture g, Dialog dialog)
    {
        var canvas = g.Manager.vc.uiViews.canvasRoot!.Transform;
        switch (dialog)
        {
            case Dialog.Pause: g.Host.Scenes.FindObjectOfType<PauseController>()!.Open(); break;
            case Dialog.Quit: QuitDialog.Open(); break;
            case Dialog.Consent: GdprDialog.Template.Instantiate(canvas); break;
            case Dialog.Review: ReviewDialog.Open(); break;
        }
        g.Step(2);
    }

    static List<string> Illegible(GameFixture g)
    {
        var found = new List<string>();
        // The search starts at the scene roots, so interactable buttons outside the dialog are
        // measured too.
        var buttons = g.Host.Scenes.AllRoots().SelectMany(r => r.GetComponentsInChildren<Button>()).Where(b => b.Interactable);
        foreach (var button in buttons)
        {
            var plate = button.GameObject.GetComponent<Image>();
            var label = button.GameObject.GetComponentInChildren<Text>();
            // A plate that is partly see-through is skipped because its own colour is not what the
            // player sees behind the label.
            if (plate is null || label is null || plate.Color.A < 0.9f || string.IsNullOrWhiteSpace(label.Content)) continue;
            var contrast = Contrast(label.Color, plate.Color);
            if (contrast < LeastContrast) found.Add($"\"{label.Content}\" at {contrast:0.00} : 1");
        }
        return found;
    }

    [Theory]
    [InlineData(Dialog.Pause)]
    [InlineData(Dialog.Quit)]
    [InlineData(Dialog.Consent)]
    [InlineData(Dialog.Review)]
    public void Every_button_label_reads_against_its_button(Dialog dialog)
    {
        using var g = new GameFixture(board: Boards.Designed(9, Boards.Row(2, 1)));
        g.WaitUntilPlayable();
        Open(g, dialog);
        Assert.True(UiSystem.For(g.Host).IsModalOpen);
        Assert.Empty(Illegible(g));
        if (dialog != Dialog.Pause) return;

        // The switches turn the other way: every plate colour a switch can take is checked.
        AudioSettings.SetSound(!AudioSettings.soundOn);
        AccessibilitySettings.SetColorBlind(!AccessibilitySettings.colorBlind);
        g.Step(2);
        Assert.Empty(Illegible(g));
    }

    [Theory]
    [InlineData(Dialog.Pause)]
    [InlineData(Dialog.Quit)]
    public void Quit_is_never_the_green_primary_choice_nor_focused_first(Dialog dialog)
    {
        using var g = new GameFixture(board: Boards.Designed(9, Boards.Row(2, 1)));
        g.WaitUntilPlayable();
        Open(g, dialog);
        var (quit, modal) = dialog == Dialog.Quit
            ? (QuitDialog.Current!.QuitButton, QuitDialog.Current.Modal)
            : (g.Host.Scenes.FindObjectOfType<PausePanel>()!.quitButton, g.Host.Scenes.FindObjectOfType<PausePanel>()!.modal);
        Assert.NotEqual(DialogKit.Primary, quit.GameObject.GetComponent<Image>()!.Color);
        // Must come before the next check: a null focus would also count as "not the quit button".
        Assert.NotNull(modal.Focused);
        Assert.NotSame(quit, modal.Focused);
        Assert.Equal(DialogKit.Primary, modal.Focused.GameObject.GetComponent<Image>()!.Color);
    }
}
