/*
 * Assembles the object tree of a game header in code and hands its pieces to the components that
 * run it. Build makes a full-canvas rect, hangs a movable band called Root from its top edge and
 * places texts, buttons and the star counter on that band. BuildStarDisplay supplies the counter,
 * and GoalIconTemplate goes to the icon pool, which fills the goal row. The finished GameHeader
 * receives references to these parts, so a part added here has to be passed on there as well.
 * Positions are offsets from a corner or edge of the band, with negative y pointing down.
 */
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace Sorvelle;

/// <summary>Builds a game header in reference units (1080 × 1920): the top band of the screen.</summary>
public static class HeaderBuilder
{
    /// <summary>
    /// Sets both the height of Root and the offset of the retry hint; the other offsets are fixed
    /// numbers and do not follow a change here.
    /// </summary>
    public const float BandHeight = 330f;

    static readonly Color ButtonColor = new(1f, 1f, 1f, 0.95f);

    /// <summary>
    /// The index only goes into the object's name. MainSceneBuilder calls this once per header on
    /// the same canvas, so the headers cover the same area.
    /// </summary>
    public static GameHeader Build(RectTransform canvas, int index)
    {
        // The header covers the screen (catching no pointer itself); its content is the top band, which
        // the opening moves to the screen's centre and slides up into place.
        var header = UiBuild.Rect("GameHeader_" + index, canvas);
        header.Stretch();

        var root = UiBuild.Rect("Root", header);
        // Anchored to both top corners with the pivot on the top edge: a width delta of 0 means
        // the full canvas width, and the height grows downward from the top.
        root.AnchorMin = new Vector2(0, 1);
        root.AnchorMax = new Vector2(1, 1);
        root.Pivot = new Vector2(0.5f, 1);
        root.SizeDelta = new Vector2(0, BandHeight);
        // Shown only while the opening holds the band over the still bubbles mid-board, so it reads there.
        var plate = Ui.Panel("OpeningPlate", root, DialogKit.Card, 56);
        // Created before the other children of Root, so the texts and buttons draw over it.
        plate.RectTransform.Stretch(24, 0, 24, 16);
        plate.RaycastTarget = false;
        plate.GameObject.SetActive(false);

        // Localized through a function instead of a plain key because the text takes a number; it
        // starts out as level 1.
        var levelNumber = UiBuild.Text("LevelNumber", root, "", 72, UiPalette.Ink).Localize(() => Strings.Format("header.level", 1));
        UiBuild.Place(levelNumber, new Vector2(0, 1), new Vector2(60, -40), new Vector2(420, 90), TextAnchor.MiddleLeft);

        var targetCaption = UiBuild.Text("TargetCaption", root, "", 40, UiPalette.Ink.WithAlpha(0.7f)).Localize("header.goal");
        UiBuild.Place(targetCaption, new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(300, 60), TextAnchor.MiddleCenter);
        var targetText = UiBuild.Text("TargetText", root, "", 72, UiPalette.Ink);
        UiBuild.Place(targetText, new Vector2(0.5f, 1), new Vector2(0, -240), new Vector2(600, 120), TextAnchor.MiddleCenter);

        var icons = UiBuild.Rect("GoalIcons", root);
        // Covers nearly the same area as the target text above, so a goal shown both ways at once
        // would overlap.
        UiBuild.Place(icons, new Vector2(0.5f, 1), new Vector2(0, -250), new Vector2(600, 130));
        var ballIcons = new GameHeader.BallIconPool();
        ballIcons.Setup(GoalIconTemplate, icons);

        var movesCaption = UiBuild.Text("MovesCaption", root, "", 40, UiPalette.Ink.WithAlpha(0.7f)).Localize("header.moves");
        UiBuild.Place(movesCaption, new Vector2(1, 1), new Vector2(-60, -150), new Vector2(220, 60), TextAnchor.MiddleRight);
        var moves = UiBuild.Text("Moves", root, "∞", 72, UiPalette.Ink);
        UiBuild.Place(moves, new Vector2(1, 1), new Vector2(-60, -200), new Vector2(220, 100), TextAnchor.MiddleRight);

        var retryButton = UiBuild.Button("RetryButton", root, new Vector2(120, 120), ButtonColor, IconArt.Retry);
        // Retry and vibration are both 120 wide and sit at x 60 and 200, which leaves a gap of 20
        // between them.
        UiBuild.Place(retryButton.GameObject.RectTransform, new Vector2(0, 1), new Vector2(60, -150));
        var vibrationButton = UiBuild.Button("VibrationButton", root, new Vector2(120, 120), ButtonColor, IconArt.VibrationOn);
        UiBuild.Place(vibrationButton.GameObject.RectTransform, new Vector2(0, 1), new Vector2(200, -150));
        // Just below the band, over the empty top of the board, clear of the goal icons.
        var retryHint = UiBuild.Text("RetryHint", root, "", 42, UiPalette.Ink).Localize("header.retry_hint");
        // The offset is -330 - 40 = -370, outside Root's own rect; as a child of Root the hint
        // still travels with the band.
        UiBuild.Place(retryHint, new Vector2(0.5f, 1), new Vector2(0, -BandHeight - 40), new Vector2(900, 60), TextAnchor.MiddleCenter);
        retryHint.GameObject.SetActive(false);
        var myTownButton = UiBuild.Button("MyTownButton", root, new Vector2(120, 120), ButtonColor, IconArt.House);
        // Same corner and offset as the moves caption, so the button would cover the caption if
        // both were visible.
        UiBuild.Place(myTownButton.GameObject.RectTransform, new Vector2(1, 1), new Vector2(-60, -150));
        var town = myTownButton.GameObject.AddComponent(new MyTownButton { _atScene = MyTownButton.AtScene.MainScene, _houseSprite = IconArt.House });

        var pauseButton = UiBuild.Button("PauseButton", root, new Vector2(100, 100), ButtonColor, IconArt.Pause);
        // Keeps clear of the star counter: that one starts 60 from the right edge and is 260 wide,
        // so it ends at 320, and this button begins at 340.
        UiBuild.Place(pauseButton.GameObject.RectTransform, new Vector2(1, 1), new Vector2(-340, -35));

        var starDisplay = BuildStarDisplay(root);
        // The component sits on the full-canvas header, not on Root, so it can move the band
        // without moving its own object.
        return header.GameObject.AddComponent(new GameHeader
        {
            _root = root,
            _openingPlate = plate,
            _levelNumber = levelNumber,
            _targetCaption = targetCaption,
            _targetText = targetText,
            _ballIcons = ballIcons,
            _moves = moves,
            _retryButton = retryButton,
            _vibrationButton = vibrationButton,
            _vibrationOnSprite = IconArt.VibrationOn,
            _vibrationOffSprite = IconArt.VibrationOff,
            _retryHint = retryHint,
            _myTownButton = myTownButton,
            _pauseButton = pauseButton,
            _getStarDisplay = starDisplay,
        });
    }


    /// <summary>
    /// Builds the counter and its flying stars as one subtree, and returns the component that holds
    /// them for Build to pass to GameHeader.
    /// </summary>
    static GetStarDisplay BuildStarDisplay(RectTransform root)
    {
        var counter = UiBuild.Rect("StarCounter", root);
        UiBuild.Place(counter, new Vector2(1, 1), new Vector2(-60, -40), new Vector2(260, 90));
        var background = counter.GameObject.AddComponent<Image>();
        background.Color = new Color(1, 1, 1, 0.85f);
        // Half of the counter's height of 90, which makes both ends fully round.
        background.CornerRadius = 45;
        background.RaycastTarget = false;
        var star = UiBuild.Icon("Star", counter, IconArt.Star, new Vector2(84, 84));
        UiBuild.Place(star.RectTransform, new Vector2(0, 0.5f), new Vector2(16, 0));
        // White on the counter's blue plate.
        var amount = UiBuild.Text("Amount", counter, "0", 60, Color.White);
        amount.OutlineWidth = 0.08f;
        amount.OutlineColor = new Color(0.2f, 0.16f, 0.25f, 0.85f);
        UiBuild.Place(amount, new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(150, 80), TextAnchor.MiddleRight);

        // A fixed set of twelve stars, made up front and left inactive; the loop takes its count
        // from the array's length.
        var gems = new RectTransform[12];
        for (var i = 0; i < gems.Length; i++)
        {
            var gem = UiBuild.Icon("FlyingStar_" + i, counter, IconArt.Star, new Vector2(60, 60)).RectTransform;
            gem.GameObject.SetActive(false);
            gems[i] = gem;
        }
        // The gem container has to be the rect the stars were parented to above, so that their
        // positions are measured in the same space.
        var display = counter.GameObject.AddComponent(new GetStarDisplay
        {
            _amountText = amount,
            _backgroundImage = background,
            _gemContainer = counter,
            _gemTransforms = gems,
        });
        return display;
    }

    /// <summary>A goal icon: a bubble in the goal's colour with its number, and a check mark once met.</summary>
    public static readonly Prefab<BallIcon> GoalIconTemplate = new("BallIcon", parent =>
    {
        var go = GameObject.CreateUi("BallIcon", parent);
        go.RectTransform.SizeDelta = new Vector2(120, 120);
        // The bubble image sits on the icon's own object, so the number, check and symbol added as
        // children draw on top of it.
        var ball = go.AddComponent<Image>();
        ball.Sprite = IconArt.Bubble;
        ball.RaycastTarget = false;
        var number = UiBuild.Text("Number", go.RectTransform, "", 56, Color.White);
        number.OutlineWidth = 0.08f;
        number.OutlineColor = new Color(0.2f, 0.16f, 0.25f, 0.85f);
        number.RectTransform.Stretch();
        // A met goal shows the check where its number was.
        var checkRect = UiBuild.Rect("Check", go.RectTransform);
        checkRect.SizeDelta = new Vector2(100, 100);
        var check = checkRect.GameObject.AddComponent<Image>();
        check.Sprite = IconArt.Check;
        check.RaycastTarget = false;
        // Only the image is switched off here, while the symbol below has its whole object
        // deactivated; showing the check takes Enabled, showing the symbol takes SetActive.
        check.Enabled = false;
        var symbolRect = UiBuild.Rect("Symbol", go.RectTransform);
        symbolRect.SizeDelta = new Vector2(36, 36);
        symbolRect.AnchorMin = symbolRect.AnchorMax = new Vector2(0.5f, 0);
        // Measured from the icon's bottom edge to the symbol's centre: at 36 high, the symbol
        // starts 22 - 18 = 4 units below the bubble's rect.
        symbolRect.AnchoredPosition = new Vector2(0, -22);
        var symbol = symbolRect.GameObject.AddComponent<Image>();
        symbol.RaycastTarget = false;
        symbol.PreserveAspect = true;
        symbolRect.GameObject.SetActive(false);
        return go.AddComponent(new BallIcon { _symbol = symbol, _ball = ball, _number = number, _check = check, _ballSprite = IconArt.Bubble });
    });
}
