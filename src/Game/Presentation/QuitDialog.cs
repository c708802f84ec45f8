using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace Sorvelle;

/// <summary>
/// "Quit the game?" with Quit and Cancel, over everything else on its own canvas. Quit saves and ends the
/// run with exit code 0, as closing the window does; Cancel and Escape close the card.
/// </summary>
public sealed class QuitDialog : Component
{
    public const string QuestionKey = "quit.question";

    public Button QuitButton { get; private set; } = null!;
    public Button CancelButton { get; private set; } = null!;
    public ModalPanel Modal { get; private set; } = null!;

    /// <summary>The running host's dialog open now, if any: a second request does not stack a second card.</summary>
    public static QuitDialog? Current =>
        EngineHost.Running?.Services.Find<QuitDialog>() is { IsDestroyed: false } open ? open : null;

    public static QuitDialog Open()
    {
        if (Current is { } open) return open;
        var root = UiBuild.Canvas("QuitDialog", UiLayer.Quit);
        var dialog = root.AddComponent<QuitDialog>();
        dialog.Build(root.RectTransform);
        EngineHost.Current.Services.Replace(dialog);
        EngineHost.Current.Log.Info("Quit dialog shown");
        return dialog;
    }

    void Build(RectTransform root)
    {
        DialogKit.Dimmer("BlackScreen", root, 0.5f);
        var card = DialogKit.CardPanel("Card", root, new Vector2(860, 560));
        DialogKit.Title(card, Strings.Get(QuestionKey));
        DialogKit.Body(card, Strings.Get("quit.saved"), 30f, 80f);
        var ring = DialogKit.FocusRing(card);
        QuitButton = DialogKit.PillButton("QuitButton", card, Strings.Get("quit.quit"), DialogKit.Secondary, new Vector2(340, 130), new Vector2(-190, -150));
        CancelButton = DialogKit.PillButton("CancelButton", card, Strings.Get("quit.cancel"), DialogKit.Primary, new Vector2(340, 130), new Vector2(190, -150));
        QuitButton.OnClick.AddListener(Quit);
        CancelButton.OnClick.AddListener(Close);
        Modal = GameObject.AddComponent<ModalPanel>();
        Modal.FocusRing = ring;
        // Cancel first: Enter on a card opened by a stray Escape must not end the game.
        Modal.AddButton(CancelButton);
        Modal.AddButton(QuitButton);
        Modal.OnBack = Close;
    }

    void Quit()
    {
        var host = EngineHost.Current;
        host.Log.Info("Quit from the quit dialog");
        host.Prefs.Save();
        host.Quit(0);
    }

    public void Close()
    {
        if (IsDestroyed) return;
        Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        if (EngineHost.Running?.Services is { } services && services.Find<QuitDialog>() == this) services.Remove<QuitDialog>();
    }
}
