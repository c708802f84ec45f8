using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using Sorvelle;

namespace Olvane.Sdk.Review;

/// <summary>
/// The local review card: five stars and "Not now". A star rates and thanks the player; the card then
/// closes. Without a window nobody can answer, so it dismisses itself after a few seconds of real time.
/// </summary>
public sealed class ReviewDialog : Component
{
    public const string PromptKey = "review.prompt";
    static readonly Color Gold = Color.ParseHex("#FFC83D");
    static readonly Color Unlit = Color.ParseHex("#D9D3E3");

    readonly List<Image> _stars = new();
    Text _title = null!;
    Text _body = null!;
    float _autoDismissAfter = float.PositiveInfinity;
    float _open;
    float _closeAt = float.PositiveInfinity;
    int _rating;
    bool _closed;

    /// <summary>Told once: the stars given (1 to 5), or 0 when the player declined.</summary>
    public event Action<int>? Closed;

    public IReadOnlyList<Button> StarButtons { get; private set; } = [];
    public Button NotNowButton { get; private set; } = null!;

    public static ReviewDialog Open()
    {
        var host = EngineHost.Current;
        var root = UiBuild.Canvas("ReviewDialog", UiLayer.Review);
        var dialog = root.AddComponent<ReviewDialog>();
        dialog.Build(root.RectTransform);
        if (host.Options.Headless) dialog._autoDismissAfter = PromptSettings.Load().reviewAutoDismissSeconds;
        host.Log.Info("Review dialog shown");
        return dialog;
    }

    void Build(RectTransform root)
    {
        DialogKit.Dimmer("BlackScreen", root, 0.45f);
        var card = DialogKit.CardPanel("Card", root, new Vector2(900, 700));
        _title = DialogKit.Title(card, Strings.Get("review.title"));
        _body = DialogKit.Body(card, Strings.Get(PromptKey), 110f, 100f);
        var buttons = new List<Button>();
        for (var i = 0; i < 5; i++)
        {
            var stars = i + 1;
            var rect = UiBuild.Rect("Star" + stars, card);
            rect.SizeDelta = new Vector2(140, 140);
            rect.AnchoredPosition = new Vector2((i - 2) * 150, -20);
            var image = rect.GameObject.AddComponent<Image>();
            image.Sprite = IconArt.RatingStar;
            image.Color = Unlit;
            image.PreserveAspect = true;
            _stars.Add(image);
            var button = rect.GameObject.AddComponent<Button>();
            button.OnClick.AddListener(() => Rate(stars));
            buttons.Add(button);
        }
        StarButtons = buttons;
        NotNowButton = DialogKit.PillButton("NotNowButton", card, Strings.Get("review.not_now"), DialogKit.Secondary, new Vector2(440, 120), new Vector2(0, -230));
        NotNowButton.OnClick.AddListener(() => Close(0, "not now"));
        var modal = GameObject.AddComponent<ModalPanel>();
        modal.FocusRing = DialogKit.FocusRing(card);
        foreach (var star in buttons) modal.AddButton(star);
        modal.AddButton(NotNowButton);
        modal.Focus(NotNowButton);
        modal.OnBack = () => Close(0, "not now");
    }

    void Rate(int stars)
    {
        if (_rating > 0 || _closed) return;
        _rating = stars;
        for (var i = 0; i < _stars.Count; i++) _stars[i].Color = i < stars ? Gold : Unlit;
        _title.Content = Strings.Get("review.thanks");
        _body.Content = stars == 1 ? Strings.Get("review.gave_one") : Strings.Format("review.gave_many", stars);
        // A moment to see the stars light up before the card goes.
        _closeAt = _open + 0.8f;
    }

    protected override void Update()
    {
        _open += Time.UnscaledDeltaTime;
        if (_open >= _closeAt) Close(_rating, $"rated {_rating} of 5");
        else if (_rating == 0 && _open >= _autoDismissAfter) Close(0, "dismissed by itself (no window)");
    }

    void Close(int stars, string how)
    {
        if (_closed) return;
        _closed = true;
        EngineHost.Current.Log.Info("Review dialog: " + how);
        Destroy(GameObject);
        Closed?.Invoke(stars);
    }

    // Leaving the scene closes the card as a decline, so whoever waits on it goes on.
    protected override void OnDestroy() => Close(0, "closed with its scene");
}
