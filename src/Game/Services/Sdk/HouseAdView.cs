/*
 * Shows a full-screen advertisement for the game's own content. Open creates the canvas, stores
 * timings and callbacks, picks a fitting pitch at random and has Build make the whole tree in
 * code. Update then adds up unscaled time: it waits out the duration, reports completion and
 * reveals the close button, then counts the auto-close delay. Refresh redraws the ring, labels and
 * play button from that state. The close button, the play button, the back action and the timer
 * all end in Close, which does nothing before completion and reports the closing once.
 */
using System.Globalization;
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using Sorvelle;

namespace Olvane.Sdk;

/// <summary>
/// A house advertisement over the game: a rounded card promoting the town or the next levels, a
/// countdown ring of dots in its corner, and a close button once it may close. It counts real time
/// (a paused game does not hold it) and closes itself when nobody clicks, so unattended runs go on.
/// </summary>
public sealed class HouseAdView : Component
{
    const int RingDots = 12;
    static readonly Color Ink = new(0.25f, 0.22f, 0.3f);
    static readonly Color CardColor = Color.ParseHex("#FFF8EC");
    static readonly Color PlayColor = Color.ParseHex("#27A574");

    /// <summary>A house advertisement's text; a town pitch has a line under it saying how to get there.</summary>
    public sealed record Pitch(string Title, string Body, string? TownHint);


    /// <summary>
    /// The pitches that fit what the player has seen: no missing-you to a town never opened, and no house
    /// button before the game shows one.
    /// </summary>
    public static IReadOnlyList<Pitch> PitchesFor(GameData data)
    {
        var levels = new Pitch(Strings.Get("ad.levels_title"), Strings.Get("ad.levels_body"), null);
        var release = ABTest.defaultMyTownReleaseLevel;
        // A negative release level leaves the town out of the pitches altogether.
        if (release < 0) return [levels];
        var dreamTitle = Strings.Get("ad.dream_title");
        var dream = Strings.Get("ad.dream_body");
        var townHint = Strings.Get("ad.town_hint");
        // Before the release the hint names the level that unlocks the town; the "miss" pitch is
        // added only once the player has entered it.
        if (!data.GetIsMyTownReleased())
            return [new Pitch(dreamTitle, dream, Strings.Format("ad.town_locked_hint", release)), levels];
        if (!data.isEnteredMyTown) return [new Pitch(dreamTitle, dream, townHint), levels];
        return
        [
            new Pitch(dreamTitle, dream, townHint), levels,
            new Pitch(Strings.Get("ad.miss_title"), Strings.Get("ad.miss_body"), townHint),
        ];
    }

    /// <summary>The pitch on screen.</summary>
    public Pitch Shown { get; private set; } = null!;

    /// <summary>
    /// All in real seconds. _elapsed runs from the opening, _sinceClosable only from completion.
    /// </summary>
    float _duration, _autoClose, _elapsed, _sinceClosable;
    /// <summary>
    /// Both only ever go from false to true, _completed first; CanClose is the span between them.
    /// </summary>
    bool _completed, _closed;
    Action _onCompleted = null!, _onClosed = null!;
    Text _countdown = null!, _status = null!;
    Image[] _dots = null!;
    Button _close = null!;
    /// <summary>
    /// Set together with PlayButton, so it is null on a town pitch.
    /// </summary>
    Image? _playImage;

    public AdFormat Format { get; private set; }
    public bool CanClose => _completed && !_closed;

    /// <summary>The "Play now" button of the next-levels pitch; null on a town pitch, where the line is a plain label.</summary>
    public Button? PlayButton { get; private set; }

    /// <summary>Where a player would click to close it, in screen pixels; null while it may not close.</summary>
    public Vector2? CloseButtonScreenPoint => CanClose ? ScreenCenter(_close.GameObject.RectTransform) : null;

    internal static HouseAdView Open(AdFormat format, float seconds, float autoClose, GameRandom random, Action onCompleted, Action onClosed)
    {
        // The canvas is kept across scene changes, so loading another scene does not take the
        // advertisement away before its callbacks have run.
        var canvasGo = UiBuild.Canvas("HouseAd", UiLayer.Advertisement, keepAcrossScenes: true);
        var view = canvasGo.AddComponent<HouseAdView>();
        // Format, timings and callbacks must be set before Build, which reads the format for the
        // sponsor line and calls Refresh.
        view.Format = format;
        // Negative times count as 0; a duration of 0 completes on the first Update.
        view._duration = MathF.Max(0, seconds);
        view._autoClose = MathF.Max(0, autoClose);
        view._onCompleted = onCompleted;
        view._onClosed = onClosed;
        var pitches = PitchesFor(Common.gameData);
        view.Build(canvasGo.RectTransform, pitches[random.Range(0, pitches.Count)]);
        return view;
    }

    void Build(RectTransform root, Pitch pitch)
    {
        var dim = UiBuild.Rect("Dim", root);
        dim.Stretch();
        dim.GameObject.AddComponent<Image>().Color = new Color(0.12f, 0.1f, 0.16f, 0.72f);

        var shadow = UiBuild.Rect("Shadow", root);
        // The shadow is 10 units larger than the card on each side and sits 18 lower, so it shows
        // 28 units below the card and nothing above it.
        shadow.SizeDelta = new Vector2(920, 1400);
        shadow.AnchoredPosition = new Vector2(0, -18);
        var shadowImage = shadow.GameObject.AddComponent<Image>();
        shadowImage.Color = new Color(0.05f, 0.03f, 0.08f, 0.35f);
        shadowImage.CornerRadius = 90;

        var card = UiBuild.Rect("Card", root);
        card.SizeDelta = new Vector2(900, 1380);
        var cardImage = card.GameObject.AddComponent<Image>();
        cardImage.Color = CardColor;
        cardImage.CornerRadius = 80;

        var sky = UiBuild.Rect("Sky", card);
        sky.SizeDelta = new Vector2(800, 640);
        sky.AnchoredPosition = new Vector2(0, 260);
        var skyImage = sky.GameObject.AddComponent<Image>();
        Shown = pitch;
        // The hint decides the whole layout: with one, the card gets the town picture and a plain
        // line; without one, the bubbles and the play button.
        var town = pitch.TownHint is not null;
        skyImage.Color = town ? Color.ParseHex("#CDEBFF") : Color.ParseHex("#ECE6FF");
        skyImage.CornerRadius = 56;
        if (town) BuildTown(sky);
        else BuildBubbles(sky);

        var title = UiBuild.Text("Title", card, pitch.Title, 78, Ink).FitInRect();
        title.RectTransform.SizeDelta = new Vector2(840, 110);
        title.RectTransform.AnchoredPosition = new Vector2(0, -170);
        var body = UiBuild.Text("Body", card, pitch.Body, 46, new Color(0.38f, 0.34f, 0.44f)).FitInRect();
        body.RectTransform.SizeDelta = new Vector2(840, 140);
        body.RectTransform.AnchoredPosition = new Vector2(0, -310);

        if (pitch.TownHint is { } hint) BuildTownHint(card, hint);
        else BuildPlayButton(card);

        var sponsor = UiBuild.Text("Sponsor", card, Strings.Get(Format == AdFormat.Rewarded ? "ad.sponsor_rewarded" : "ad.sponsor"), 34, new Color(0.55f, 0.5f, 0.6f)).FitInRect();
        sponsor.RectTransform.SizeDelta = new Vector2(600, 60);
        sponsor.RectTransform.AnchoredPosition = new Vector2(-120, 640);
        sponsor.Alignment = TextAnchor.MiddleLeft;

        var ring = UiBuild.Rect("Countdown", card);
        ring.SizeDelta = new Vector2(130, 130);
        ring.AnchoredPosition = new Vector2(360, 620);
        _dots = new Image[RingDots];
        for (var i = 0; i < RingDots; i++)
        {
            // Dots start at the top and run clockwise: dot 0 is at 90 degrees, offset (0, 52), and
            // dot 3 at 0 degrees, offset (52, 0). Refresh lights the lowest indices, so the ring
            // empties backwards from the dot just left of the top.
            var angle = MathF.PI / 2 - i * 2 * MathF.PI / RingDots;
            var dot = UiBuild.Rect("Dot", ring);
            dot.SizeDelta = new Vector2(18, 18);
            dot.AnchoredPosition = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 52;
            var image = dot.GameObject.AddComponent<Image>();
            image.CornerRadius = 9;
            image.Color = Ink;
            _dots[i] = image;
        }
        _countdown = UiBuild.Text("Seconds", ring, "", 52, Ink);
        _countdown.RectTransform.Stretch();

        _status = UiBuild.Text("Status", card, "", 40, new Color(0.45f, 0.4f, 0.5f)).FitInRect();
        _status.RectTransform.SizeDelta = new Vector2(840, 70);
        _status.RectTransform.AnchoredPosition = new Vector2(0, -630);

        var close = UiBuild.Rect("Close", card);
        close.SizeDelta = new Vector2(120, 120);
        // Takes the same place as the countdown ring, whose dots and number are hidden when this
        // button appears.
        close.AnchoredPosition = new Vector2(360, 620);
        var closeImage = close.GameObject.AddComponent<Image>();
        closeImage.Color = Ink;
        closeImage.CornerRadius = 60;
        UiBuild.Text("X", close, "×", 84, Color.White).RectTransform.Stretch();
        _close = close.GameObject.AddComponent<Button>();
        _close.OnClick.AddListener(Close);
        // Stays hidden until Update marks the advertisement as completed.
        close.GameObject.SetActive(false);
        // While it shows, no game key reaches the screen below; Escape and Enter close it once it may close.
        var modal = GameObject.AddComponent<ModalPanel>();
        modal.AddButton(_close);
        // Needs the play button to exist already, so the modal is set up after the card's
        // contents.
        if (PlayButton is not null) modal.AddButton(PlayButton);
        modal.OnBack = Close;
        // Fills the empty labels and dims the play button at once, without waiting for the first
        // Update.
        Refresh();
    }

    /// <summary>
    /// Opening the town from here would race the scene change the game makes once the advertisement
    /// closes (and the town's own rewarded one), so the town pitch only says where to find it.
    /// </summary>
    static void BuildTownHint(RectTransform card, string text)
    {
        var hint = UiBuild.Text("TownHint", card, text, 48, PlayColor).FitInRect();
        hint.RectTransform.SizeDelta = new Vector2(840, 90);
        hint.RectTransform.AnchoredPosition = new Vector2(0, -520);
    }

    /// <summary>"Play now" goes back to the game, so it is the close button's twin, dimmed until the advertisement may close.</summary>
    void BuildPlayButton(RectTransform card)
    {
        var play = UiBuild.Rect("PlayNow", card);
        play.SizeDelta = new Vector2(520, 130);
        play.AnchoredPosition = new Vector2(0, -520);
        _playImage = play.GameObject.AddComponent<Image>();
        _playImage.CornerRadius = 65;
        UiBuild.Text("Label", play, Strings.Get("ad.play_now"), 56, Color.White).FitInRect().RectTransform.Stretch(left: 30, right: 30);
        PlayButton = play.GameObject.AddComponent<Button>();
        // An early click has no effect: Refresh keeps the button non-interactable until
        // completion, and Close checks again.
        PlayButton.OnClick.AddListener(Close);
    }

    static void BuildTown(RectTransform sky)
    {
        var lawn = UiBuild.Rect("Lawn", sky);
        lawn.SizeDelta = new Vector2(800, 200);
        lawn.AnchoredPosition = new Vector2(0, -220);
        var lawnImage = lawn.GameObject.AddComponent<Image>();
        lawnImage.Color = Color.ParseHex("#8FD694");
        lawnImage.CornerRadius = 56;
        (float X, float Size, string Color)[] houses = [(-230, 230, "#FF6B6B"), (30, 320, "#FFB347"), (270, 200, "#9B7BFF")];
        foreach (var (x, size, colour) in houses)
        {
            var plate = UiBuild.Rect("Plot", sky);
            plate.SizeDelta = new Vector2(size, size);
            // Bigger plates are raised further, yet all stand on the lawn, whose top is at -120:
            // size 320 is centred at -14 with its lower edge at -174, size 200 at -50 with its
            // edge at -150.
            plate.AnchoredPosition = new Vector2(x, -110 + size * 0.3f);
            var image = plate.GameObject.AddComponent<Image>();
            image.Color = Color.ParseHex(colour);
            // Half the side as corner radius turns the square plate into a circle.
            image.CornerRadius = size / 2;
            UiBuild.Icon("House", plate, IconArt.WhiteHouse, new Vector2(size, size) * 0.7f);
        }
        var star = UiBuild.Icon("Star", sky, IconArt.Star, new Vector2(150, 150));
        star.RectTransform.AnchoredPosition = new Vector2(-280, 200);
    }

    static void BuildBubbles(RectTransform sky)
    {
        (float X, float Y, float R, string Color, string Text)[] bubbles =
        [
            (-230, -130, 130, "#FF6B6B", "8"), (-20, -200, 80, "#4DB8FF", "4"), (210, -120, 140, "#FFB347", "16"),
            (-250, 150, 85, "#4CD4A0", "2"), (20, 140, 150, "#9B7BFF", "32"),
        ];
        foreach (var (x, y, r, colour, text) in bubbles)
        {
            var bubble = UiBuild.Rect("Bubble", sky);
            // R is a radius: 130 gives a 260-unit square whose corners, rounded by 130, make a
            // circle, with a label of size 104.
            bubble.SizeDelta = new Vector2(2 * r, 2 * r);
            bubble.AnchoredPosition = new Vector2(x, y);
            var image = bubble.GameObject.AddComponent<Image>();
            image.Color = Color.ParseHex(colour);
            image.CornerRadius = r;
            var label = UiBuild.Text("Value", bubble, text, r * 0.8f, Color.White);
            label.OutlineWidth = 0.08f;
            label.OutlineColor = new Color(0.2f, 0.16f, 0.25f, 0.85f);
            label.RectTransform.Stretch();
        }
    }

    protected override void Update()
    {
        // Once closed, neither timer moves and no callback can be raised from here.
        if (_closed) return;
        _elapsed += Time.UnscaledDeltaTime;
        if (!_completed && _elapsed >= _duration)
        {
            // Set before the callback, so completion is reported once and a handler may already
            // call Close.
            _completed = true;
            _close.GameObject.SetActive(true);
            _countdown.GameObject.SetActive(false);
            foreach (var dot in _dots) dot.GameObject.SetActive(false);
            // A failing handler is logged and the advertisement can still be closed.
            try { _onCompleted(); }
            catch (Exception e) { Log.Exception(e); }
        }
        // The addition happens only after completion and includes the completing frame. With a
        // duration of 5, an auto-close of 3 and one-second frames, it completes on frame 5 and
        // closes on frame 7. An auto-close of 0 closes in the completing frame itself.
        if (_completed && (_sinceClosable += Time.UnscaledDeltaTime) >= _autoClose) Close();
        Refresh();
    }

    void Refresh()
    {
        // Both displays round up, so neither reaches zero early: with 3.8 of 5 seconds left the
        // label says 4 and 10 of 12 dots are lit (9.12 rounded up). A zero duration lights none,
        // which avoids dividing by it.
        var left = MathF.Max(0, _duration - _elapsed);
        _countdown.Content = MathF.Ceiling(left).ToString(CultureInfo.InvariantCulture);
        var lit = _duration <= 0 ? 0 : (int)MathF.Ceiling(left / _duration * RingDots);
        for (var i = 0; i < _dots.Length; i++) _dots[i].Color = i < lit ? Ink : new Color(Ink.R, Ink.G, Ink.B, 0.18f);
        if (PlayButton is not null)
        {
            PlayButton.Interactable = _completed;
            _playImage!.Color = _completed ? PlayColor : PlayColor.WithAlpha(0.4f);
        }
        // Only the rewarded format has a message while waiting; others stay blank until
        // completion.
        _status.Content = Format == AdFormat.Rewarded
            ? Strings.Get(_completed ? "ad.reward_earned" : "ad.watch_for_reward")
            : (_completed ? Strings.Get("ad.thanks") : "");
    }

    /// <summary>Closes it as the close button does; ignored before it may close.</summary>
    public void Close()
    {
        if (!CanClose) return;
        // Set before the callback, so a second click or a handler that calls Close again returns
        // at the check above. Destroy also comes first, so a throwing handler cannot leave the
        // card on screen.
        _closed = true;
        Destroy(GameObject);
        try { _onClosed(); }
        catch (Exception e) { Log.Exception(e); }
    }

    static Vector2 ScreenCenter(RectTransform rt)
    {
        // Drops the depth and takes the world position as pixels, which relies on the canvas using
        // screen pixels as its world units.
        var c = rt.WorldCenter;
        return new Vector2(c.X, c.Y);
    }
}
