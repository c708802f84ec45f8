/*
 * Builds and runs a modal consent prompt. The template assembles the object tree while it is
 * inactive, fills the component's public fields and only then activates it, so Awake finds the
 * veil and buttons it needs. CoShow is then run as a coroutine: it completes the message, may
 * freeze the clock and yields frame by frame until the accept button raises the flag that ends the
 * wait.
 */
using System.Collections;
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using Sorvelle;

namespace Olvane.HyperCasual;

/// <summary>The consent dialog: the application's name in its message, a privacy-policy link and an accept button; it can freeze game time while open.</summary>
public sealed class GdprDialog : Component
{
    public const string TemplatePath = "Olvane/Prefabs/GdprDialog";
    const string AppNameToken = "${APP_NAME}";

    public bool stopTime = true;
    public Text messageText = null!;
    public Image blackScreen = null!;
    public Button privacyPolicyButton = null!;
    public Button acceptButton = null!;
    /// <summary>
    /// Raised by the accept button and never lowered, so running CoShow again on the same instance
    /// does not wait.
    /// </summary>
    bool accepted;

    /// <summary>The privacy-policy page; a setting of the build.</summary>
    public string privacyPolicyUrl = "";

    public bool Accepted => accepted;

    protected override void Awake()
    {
        blackScreen.Enabled = false;
        privacyPolicyButton.OnClick.AddListener(OnClickGdprPrivacyPolicy);
        acceptButton.OnClick.AddListener(OnClickGdprAccept);
    }

    public void ShowBlackScreen() => blackScreen.Enabled = true;

    public IEnumerator CoShow()
    {
        var host = EngineHost.Current;
        // Works on the text the label already holds; a message without the token stays unchanged.
        messageText.Content = messageText.Content.Replace(AppNameToken, host.Device.ProductName, StringComparison.Ordinal);
        var original = host.Clock.TimeScale;
        // Putting a saved 0 back would leave the game frozen after consent, so 1 is restored
        // instead.
        if (original == 0f)
        {
            original = 1f;
            host.Log.Error("Original TimeScale is 0. is that OK?");
        }
        // The loop waits by frames, not by game time, so it still ends at scale 0. stopTime is
        // read again afterwards, so it must keep its value while the dialog is open.
        if (stopTime) host.Clock.TimeScale = 0f;
        while (!accepted) yield return null;
        if (stopTime) host.Clock.TimeScale = original;
    }

    public void OnClickGdprPrivacyPolicy()
    {
        var host = EngineHost.Current;
        host.Log.Info("OnClickGdprPrivacyPolicy");
        if (string.IsNullOrWhiteSpace(privacyPolicyUrl)) host.Log.Warning("No privacy policy address is configured.");
        else if (IsWebAddress(privacyPolicyUrl)) host.Device.OpenUrl(privacyPolicyUrl.Trim());
        // The system's opener would also start programs or open files: only web pages go to it.
        else host.Log.Error("The privacy policy address is not an http or https address; it is not opened: " + privacyPolicyUrl);
    }

    /// <summary>
    /// Trims just as the OpenUrl call does, so the text checked is the text opened. A bare domain
    /// name fails because it is not absolute, and a file address fails on its scheme.
    /// </summary>
    static bool IsWebAddress(string text) =>
        Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    public void OnClickGdprAccept()
    {
        EngineHost.Current.Log.Info("OnClickGdprAccept");
        accepted = true;
    }

    public static readonly Prefab<GdprDialog> Template = new("GdprDialog", parent =>
    {
        var root = UiBuild.Rect("GdprDialog", parent!);
        root.Stretch();
        var black = DialogKit.Dimmer("BlackScreen", root, 0.55f);
        var card = DialogKit.CardPanel("Card", root, new Vector2(940, 1060));
        DialogKit.Title(card, Strings.Get("privacy.title"));
        var message = DialogKit.Body(card, Strings.Get("privacy.body"), 40f, 480f);
        var privacy = DialogKit.PillButton("PrivacyPolicyButton", card, Strings.Get("privacy.policy"), DialogKit.Secondary, new Vector2(520, 120), new Vector2(0, -260));
        var accept = DialogKit.PillButton("AcceptButton", card, Strings.Get("privacy.accept"), DialogKit.Primary, new Vector2(520, 140), new Vector2(0, -420));
        root.GameObject.SetActive(false);
        var modal = root.GameObject.AddComponent<ModalPanel>();
        modal.FocusRing = DialogKit.FocusRing(card);
        modal.AddButton(accept);
        modal.AddButton(privacy);
        var dialog = root.GameObject.AddComponent<GdprDialog>();
        dialog.messageText = message;
        dialog.blackScreen = black;
        dialog.privacyPolicyButton = privacy;
        dialog.acceptButton = accept;
        dialog.privacyPolicyUrl = PromptSettings.Load().privacyPolicyUrl;
        root.GameObject.SetActive(true);
        return dialog;
    });
}
