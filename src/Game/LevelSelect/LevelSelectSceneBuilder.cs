/*
 * Assembles the level-select screen in code and hands the finished widgets to a LevelSelectScene
 * component, which fills and drives them afterwards. Build runs the helper methods in drawing
 * order, because later siblings cover earlier ones: backdrop, table, bottom band, then the counter
 * and the buttons. The cell templates are factories that the table calls when it needs another
 * cell, so they set up what stays fixed for a cell's life and leave level numbers, sizes and
 * colours to the cell's own update. Several widgets start hidden or empty and rely on the scene
 * component to show or fill them.
 */
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using GameKit.Scripts.Views.Ui;
using Olvane.HyperCasual;

namespace Sorvelle;

/// <summary>
/// Builds the level-select scene: the hue-drifting backdrop, the scrolling table with the path under its
/// cells, the star counter and the town button at the top, the scroll-to-latest button, and the cell
/// templates. Canvas units follow the 1080 × 1920 reference.
/// </summary>
public static class LevelSelectSceneBuilder
{
    public const string Name = LevelSelectScene.SceneName;

    /// <summary>
    /// Shared by the star count and the numbers on both kinds of bubble, so white digits stay
    /// readable on pale colours.
    /// </summary>
    static readonly Color NumberOutline = new(0.2f, 0.16f, 0.25f, 0.85f);
    static readonly Color ButtonColor = new(1f, 1f, 1f, 0.92f);
    public static readonly Color BonusGold = Color.ParseHex("#FFC83D");

    /// <summary>The cleared-bubble palette: the board's hues.</summary>
    public static readonly Color[] ClearedBubbleColors =
    [
        Color.ParseHex("#FF6B6B"), Color.ParseHex("#FFB347"), Color.ParseHex("#4CD4A0"), Color.ParseHex("#4DB8FF"),
        Color.ParseHex("#9B7BFF"), Color.ParseHex("#FF7EC7"), Color.ParseHex("#2EC4B6"), Color.ParseHex("#A8E063"),
    ];

    public static void Register(EngineHost host) => host.Scenes.Register(Name, Build);

    /// <summary>
    /// The scene component takes its widgets as required init properties, so they must exist before
    /// it is created; buttons that call back into the component come after it.
    /// </summary>
    static void Build()
    {
        var canvasGo = UiBuild.Canvas("Canvas", UiLayer.Screen);
        var canvas = canvasGo.RectTransform;

        var backdrop = BuildBackdrop(canvas);

        var tableRect = UiBuild.Rect("Table", canvas);
        tableRect.Stretch();
        var table = tableRect.GameObject.AddComponent<TableView>();
        // Created under the table's content before any cell exists, so the path scrolls with the
        // cells and lies beneath them.
        var curvesRect = UiBuild.Rect("Curves", table.Content);
        // Puts the path's origin at the content's top left corner, with y running negative
        // downwards. The scene culls the curves in that same space, using the negated scroll
        // position, so moving this anchor or pivot would shift the path away from its bubbles.
        curvesRect.AnchorMin = curvesRect.AnchorMax = new Vector2(0, 1);
        curvesRect.Pivot = new Vector2(0, 1);
        curvesRect.SizeDelta = Vector2.Zero;
        var curves = curvesRect.GameObject.AddComponent(new BezierLineRenderer { _lineMaterial = LevelSelectArt.PathStrip });

        // Must follow the table and precede the buttons: it has to cover the scrolling path
        // without covering the controls that stand on it.
        BuildBottomBar(canvas);

        var scene = new GameObject("LevelSelectScene");
        var starDisplay = BuildStarDisplay(canvas);
        var townButton = BuildTownButton(canvas);
        var (noLevelsNotice, noLevelsText) = BuildNoLevelsNotice(canvas);
        // The star amount text goes in twice, inside the display and as _starQuantity, because the
        // scene writes the owned total straight into it on each reload.
        var component = scene.AddComponent(new LevelSelectScene
        {
            _normalCellTemplate = NormalCellTemplate,
            _bonusCellTemplate = BonusCellTemplate,
            _emptyCellTemplate = EmptyCellTemplate,
            _table = table,
            _bezierLineRenderer = curves,
            _clearedBubbleColors = ClearedBubbleColors,
            _backdrop = backdrop,
            _starQuantityDisplay = starDisplay,
            _starQuantity = starDisplay._amountText,
            _myTownButton = townButton,
            _noLevelsNotice = noLevelsNotice,
            _noLevelsText = noLevelsText,
        });

        var locate = UiBuild.Button("ScrollToLatestButton", canvas, new Vector2(130, 130), ButtonColor, LevelSelectArt.Locate);
        // Above the banner advertisement's strip.
        UiBuild.Place(locate.GameObject.RectTransform, new Vector2(0, 0), new Vector2(48, ButtonsBottom));
        // The handler is a method of the scene component, which is why this button is wired here
        // and not in a helper before it.
        locate.Initialize(component.OnScrollToLatestClicked);
        var daily = DailyBubble.Build(canvas, new Vector2(0.5f, 0), new Vector2(0, ButtonsBottom - 10));
        var myLevels = MyLevelsPanel.BuildButton(canvas);
        UiBuild.Place(myLevels.GameObject.RectTransform, new Vector2(1, 1), new Vector2(-40, -40));
        scene.AddComponent(new LevelSelectKeys { _scene = component, _buttons = [townButton, locate, daily, myLevels] });
    }

    /// <summary>Bottom of the bottom bar's buttons above the banner strip, in canvas units.</summary>
    const float ButtonsBottom = 40 + Olvane.Sdk.HouseBannerView.HeightReference;

    /// <summary>
    /// An opaque band along the bottom, under the banner strip and the round buttons: the path scrolls
    /// away beneath it, so no bubble shows through the banner or lies half under a button.
    /// </summary>
    static void BuildBottomBar(RectTransform canvas)
    {
        // Rounded at the top only: the lower corners lie below the screen's edge.
        const float sink = 48, height = ButtonsBottom + 140 + 36 + sink;
        // Anchoring across the full width makes a zero x in SizeDelta mean the screen's width. The
        // band is pushed down by the same 48 units as its corner radius, so its visible part ends
        // at ButtonsBottom + 176: the 140-unit town button plus 36 units of clearance.
        Image Band(string name, Color color, float extra)
        {
            var band = Ui.Panel(name, canvas, color, sink);
            band.RectTransform.AnchorMin = Vector2.Zero;
            band.RectTransform.AnchorMax = new Vector2(1, 0);
            band.RectTransform.Pivot = new Vector2(0.5f, 0);
            band.RectTransform.SizeDelta = new Vector2(0, height + extra);
            band.RectTransform.AnchoredPosition = new Vector2(0, -sink);
            return band;
        }
        // Drawn first and 10 units taller, so just a thin strip of it shows above the bar as a
        // shadow.
        Band("BottomBarShadow", new Color(0.1f, 0.05f, 0.15f, 0.12f), 10).RaycastTarget = false;
        // It catches taps too: the bubbles under it are out of sight.
        Band("BottomBar", BottomBarColor, 0).RaycastTarget = true;
    }

    public static readonly Color BottomBarColor = Color.ParseHex("#FFF8EE");


    /// <summary>A card in the middle of the empty path, shown when no level bundle can be read; taps pass through it.</summary>
    static (GameObject, Text) BuildNoLevelsNotice(RectTransform canvas)
    {
        var panel = UiBuild.Rect("NoLevelsNotice", canvas);
        panel.AnchorMin = panel.AnchorMax = panel.Pivot = new Vector2(0.5f, 0.5f);
        panel.SizeDelta = new Vector2(960, 280);
        var background = panel.GameObject.AddComponent<Image>();
        background.Color = new Color(0.75f, 0.2f, 0.25f, 0.92f);
        background.CornerRadius = 40;
        background.RaycastTarget = false;
        // The text stays empty until the scene localizes it with the name of the default bundle.
        var text = UiBuild.Text("Message", panel, "", 44, Color.White);
        text.RectTransform.Stretch(30, 0, 30, 0);
        // Hidden by default; each data load switches it on or off depending on whether a bundle
        // was found.
        panel.GameObject.SetActive(false);
        return (panel.GameObject, text);
    }

    /// <summary>
    /// Builds just the full-screen image and its driver. The scene calls the driver's Show with the
    /// level in view, once on reload and then on each late update.
    /// </summary>
    static LevelSelectBackdrop BuildBackdrop(RectTransform canvas)
    {
        var top = UiBuild.Rect("Backdrop", canvas);
        top.Stretch();
        var fade = top.GameObject.AddComponent<Image>();
        fade.Sprite = LevelSelectArt.Fade;
        fade.RaycastTarget = false;
        var backdrop = top.GameObject.AddComponent(new LevelSelectBackdrop { _top = fade });
        return backdrop;
    }

    /// <summary>
    /// Returns the counter inactive; the scene component's Awake switches it on, and that component
    /// is added only after this method has returned.
    /// </summary>
    static GetStarDisplay BuildStarDisplay(RectTransform canvas)
    {
        var counter = UiBuild.Rect("StarCounter", canvas);
        counter.SizeDelta = new Vector2(280, 100);
        UiBuild.Place(counter, new Vector2(0, 1), new Vector2(40, -40));
        // The counter's own colour is translucent; the opaque plate under it keeps the path's
        // numbers passing beneath from reading as part of the count.
        var plate = counter.GameObject.AddComponent<Image>();
        plate.Color = Color.White;
        plate.CornerRadius = 50;
        plate.RaycastTarget = false;
        // A separate image from the plate, since the display receives this one as its own
        // background while the plate stays untouched beneath it.
        var background = Ui.Panel("Background", counter, Color.White, 50);
        background.RectTransform.Stretch();
        background.RaycastTarget = false;
        var star = UiBuild.Icon("Star", counter, IconArt.Star, new Vector2(96, 96));
        UiBuild.Place(star.RectTransform, new Vector2(0, 0.5f), new Vector2(10, 0));
        // The zero is a starting text that the scene's first reload replaces.
        var amount = UiBuild.Text("Amount", counter, "0", 64, Color.White);
        amount.OutlineWidth = 0.08f;
        amount.OutlineColor = NumberOutline;
        amount.Alignment = TextAnchor.MiddleRight;
        amount.RectTransform.SizeDelta = new Vector2(160, 90);
        UiBuild.Place(amount.RectTransform, new Vector2(1, 0.5f), new Vector2(-28, 0));

        // Ten stars are made up front and kept inactive, so the display works with a fixed set and
        // has none to create itself.
        var gems = new RectTransform[10];
        for (var i = 0; i < gems.Length; i++)
        {
            gems[i] = UiBuild.Icon("FlyingStar_" + i, counter, IconArt.Star, new Vector2(60, 60)).RectTransform;
            gems[i].GameObject.SetActive(false);
        }
        var display = counter.GameObject.AddComponent(new GetStarDisplay
        {
            _amountText = amount,
            _backgroundImage = background,
            _gemContainer = counter,
            _gemTransforms = gems,
        });
        counter.GameObject.SetActive(false);
        return display;
    }

    /// <summary>
    /// Builds the look, the badge and the hint; the click action is set later, when the scene
    /// component's Awake initializes the returned view.
    /// </summary>
    static ButtonView BuildTownButton(RectTransform canvas)
    {
        var view = UiBuild.Button("MyTownButton", canvas, new Vector2(140, 140), ButtonColor, IconArt.House);
        var rt = view.GameObject.RectTransform;
        // Down by the scroll-to-latest button rather than in the top corner, where the top row of the opening screen sits under it.
        UiBuild.Place(rt, new Vector2(1, 0), new Vector2(-48, ButtonsBottom));
        var badgeRect = UiBuild.Rect("Badge", rt);
        badgeRect.SizeDelta = new Vector2(40, 40);
        badgeRect.AnchorMin = badgeRect.AnchorMax = new Vector2(1, 1);
        // Measured from the button's top right corner, moved 18 units inwards on both axes so the
        // badge overlaps the rim.
        badgeRect.AnchoredPosition = new Vector2(-18, -18);
        var badge = badgeRect.GameObject.AddComponent<Image>();
        badge.Sprite = IconArt.Bubble;
        badge.Color = Color.ParseHex("#FF5A5A");
        badge.RaycastTarget = false;

        var town = view.GameObject.AddComponent(new MyTownButton
        {
            _atScene = MyTownButton.AtScene.LevelSelectScene,
            _houseSprite = IconArt.House,
            _badge = badge,
            _circleFinger = BuildHint(rt, 220, new Vector2(22, -60)),
        });
        return view;
    }

    /// <summary>A pulsing ring of the given size around its parent's centre and a finger tapping at an offset from it.</summary>
    internal static TutorialCircleFinger BuildHint(RectTransform parent, float ringSize, Vector2 fingerOffset)
    {
        var root = UiBuild.Rect("CircleFinger", parent);
        // A root without size keeps both children placed from the parent's centre, whatever size
        // the parent takes later.
        root.SizeDelta = Vector2.Zero;
        var ringRect = UiBuild.Rect("HintCircle", root);
        ringRect.SizeDelta = new Vector2(ringSize);
        var ring = ringRect.GameObject.AddComponent<Image>();
        ring.Sprite = LevelSelectArt.HintRing;
        ring.RaycastTarget = false;
        // Only the image is switched off here, whereas the finger's whole object is deactivated
        // below; code that reveals the hint has to undo each in its own way.
        ring.Enabled = false;

        var fingerRect = UiBuild.Rect("Finger", root);
        fingerRect.SizeDelta = new Vector2(150);
        fingerRect.AnchoredPosition = fingerOffset;
        var fingerImage = fingerRect.GameObject.AddComponent<Image>();
        fingerImage.Sprite = LevelSelectArt.FingerDown;
        fingerImage.RaycastTarget = false;
        var tap = fingerRect.GameObject.AddComponent(new FingerTap
        {
            _finger = fingerImage,
            _finger_sprite_1 = LevelSelectArt.FingerUp,
            _finger_sprite_2 = LevelSelectArt.FingerDown,
        });
        fingerRect.GameObject.SetActive(false);

        var hint = root.GameObject.AddComponent(new TutorialCircleFinger { _hintCircle = ring, _fingerTap = tap });
        return hint;
    }

    /// <summary>
    /// Stretching makes the layer follow its parent's size, so a bubble resized from 180 to 240
    /// units needs no further layout. Layers ignore taps, leaving them to the tap area higher up,
    /// and stack in the order they are added.
    /// </summary>
    static Image Layer(string name, RectTransform parent, Sprite sprite)
    {
        var rt = UiBuild.Rect(name, parent);
        rt.Stretch();
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Starts empty because the cell's update supplies the digits; the caller may narrow the area
    /// afterwards, as the bonus bubble does.
    /// </summary>
    static Text Number(RectTransform parent, float size)
    {
        var text = UiBuild.Text("Number", parent, "", size, Color.White);
        text.OutlineWidth = 0.08f;
        text.OutlineColor = NumberOutline;
        text.RectTransform.Stretch();
        return text;
    }

    /// <summary>
    /// The nesting separates the motions: Position takes the offset and the shake, while Bubble
    /// inside it takes the pulse. The hint hangs on Position, so it travels with the bubble but
    /// does not swell with it.
    /// </summary>
    public static readonly Prefab<LevelSelectNormalCell> NormalCellTemplate = new("LevelSelectNormalCell", parent =>
    {
        var go = GameObject.CreateUi("LevelSelectNormalCell", parent);
        var position = UiBuild.Rect("Position", go.RectTransform);
        // A starting size only: each update sets this rect and the bubble to the record's size,
        // between 180 and 240 units.
        position.SizeDelta = new Vector2(190);
        // The tap area belongs to Position, so it moves with the offset yet keeps its size while
        // the bubble pulses.
        position.GameObject.AddComponent<RaycastArea>();
        var button = position.GameObject.AddComponent<Button>();

        var bubbleRect = UiBuild.Rect("Bubble", position);
        bubbleRect.SizeDelta = new Vector2(190);
        // No sprite is chosen here, since the cell picks the cleared or the pale body from the
        // record's status.
        var bubble = bubbleRect.GameObject.AddComponent<Image>();
        bubble.RaycastTarget = false;
        var blend = Layer("Rim", bubbleRect, LevelSelectArt.BubbleRim);
        Layer("Gloss", bubbleRect, LevelSelectArt.BubbleGloss);
        // Every layer before the number shares one texture, so a bubble costs two texture switches.
        var lockRect = UiBuild.Rect("Padlock", bubbleRect);
        lockRect.SizeDelta = new Vector2(64);
        // Anchored to the middle of the bubble's lower edge, so the padlock keeps its own size but
        // stays on that edge when the bubble is resized.
        lockRect.AnchorMin = lockRect.AnchorMax = new Vector2(0.5f, 0);
        lockRect.AnchoredPosition = new Vector2(0, 6);
        var padlock = lockRect.GameObject.AddComponent<Image>();
        padlock.Sprite = LevelSelectArt.Padlock;
        padlock.RaycastTarget = false;
        var number = Number(bubbleRect, 64);

        // The pale body serves the next level as well as locked ones; the cell tells them apart by
        // tint, rim and padlock. The ring of 300 units clears even the largest bubble at full
        // pulse, 240 × 1.1 = 264.
        var cell = go.AddComponent(new LevelSelectNormalCell
        {
            _positionRoot = position,
            _iconImage = bubble,
            _iconImageForBlend = blend,
            _levelNumberText = number,
            _lockIcon = padlock,
            _clearedBallSprite = LevelSelectArt.BubbleBody,
            _lockedBallSprite = LevelSelectArt.BubbleBodyPale,
            _fingerTap = BuildHint(position, 300, new Vector2(70, -85)),
        });
        // Registered once per created cell, not per level: OnClicked reads the record the cell
        // holds at that moment, so recycling needs no rewiring and cannot stack up listeners.
        button.OnClick.AddListener(cell.OnClicked);
        return cell;
    });

    /// <summary>
    /// Three nested rects keep effects apart: Icon goes to the cell for its own motion, Press takes
    /// the tap and its shrink, and Bubble holds the artwork.
    /// </summary>
    public static readonly Prefab<LevelSelectBonusCell> BonusCellTemplate = new("LevelSelectBonusCell", parent =>
    {
        var go = GameObject.CreateUi("LevelSelectBonusCell", parent);
        var icon = UiBuild.Rect("Icon", go.RectTransform);
        icon.SizeDelta = new Vector2(170);
        // The press shrink lives on a child: it would otherwise stop the float tweens of the icon.
        var press = UiBuild.Rect("Press", icon);
        press.Stretch();
        press.GameObject.AddComponent<RaycastArea>();
        var button = press.GameObject.AddComponent<Button>();

        var bodyRect = UiBuild.Rect("Bubble", press);
        bodyRect.Stretch();
        var body = bodyRect.GameObject.AddComponent<Image>();
        body.Sprite = LevelSelectArt.BubbleBody;
        body.Color = BonusGold;
        body.RaycastTarget = false;
        Layer("Rim", bodyRect, LevelSelectArt.BubbleRim).Color = Color.ParseHex("#FFF1B8");
        Layer("Gloss", bodyRect, LevelSelectArt.BubbleGloss);
        var star = UiBuild.Icon("Star", bodyRect, IconArt.Star, new Vector2(70));
        // The star and the number share the bubble's height of 170: the star's middle is raised 34
        // units, leaving the lower part for the digits.
        star.RectTransform.AnchoredPosition = new Vector2(0, 34);
        var number = Number(bodyRect, 54);
        // Replaces the full stretch set by Number. With 70 units cut from the top, 100 remain, so
        // the digits centre about 35 units below the bubble's middle.
        number.RectTransform.Stretch(bottom: 0, top: 70);
        number.Alignment = TextAnchor.MiddleCenter;

        var badgeRect = UiBuild.Rect("PlayBadge", press);
        badgeRect.SizeDelta = new Vector2(80);
        badgeRect.AnchorMin = badgeRect.AnchorMax = new Vector2(1, 0);
        badgeRect.AnchoredPosition = new Vector2(-14, 18);
        var badge = badgeRect.GameObject.AddComponent<Image>();
        badge.Sprite = LevelSelectArt.PlayBadge;
        badge.RaycastTarget = false;

        var spinnerRect = UiBuild.Rect("Loading", press);
        spinnerRect.SizeDelta = new Vector2(90);
        var spinner = spinnerRect.GameObject.AddComponent<Image>();
        spinner.Sprite = LevelSelectArt.Spinner;
        spinner.RaycastTarget = false;
        // The spinner starts inactive, leaving the play badge as the visible mark until the reward
        // button changes it.
        spinnerRect.GameObject.SetActive(false);

        // Sits on the same object as the Button and receives the images and number whose look it
        // manages.
        var reward = press.GameObject.AddComponent(new RewardButton { baseImage = body, movieIcon = badge, loadingIcon = spinner, text = number });

        var cell = go.AddComponent(new LevelSelectBonusCell { _iconRoot = icon, _rewardedButton = reward });
        // The tap goes to the cell rather than straight to the reward button, so the cell can act
        // on the record it was given.
        button.OnClick.AddListener(cell.OnClickedPlayRewarded);
        return cell;
    });

    /// <summary>
    /// Draws nothing but still takes a grid place: a bonus row needs three cells, so two of these
    /// hold the bonus bubble to its side column.
    /// </summary>
    public static readonly Prefab<LevelSelectEmptyCell> EmptyCellTemplate = new("LevelSelectEmptyCell", parent =>
        GameObject.CreateUi("LevelSelectEmptyCell", parent).AddComponent<LevelSelectEmptyCell>());
}
