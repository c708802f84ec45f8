/*
 * Builds the town in code, without a stored scene asset. Register ties Build to the scene name;
 * Build then makes the camera, the scenery and the building groups, lays the canvas over them, and
 * hands the resulting components to one CartoonTownController. The helpers below create a piece
 * each and return the component or rectangle that the controller needs. The controller's object
 * stays inactive until its buttons and keys are wired, so the order of steps in Build matters. The
 * two prefabs at the end are passed to the controller as templates for the invest buttons and the
 * flying stars.
 */
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using Olvane.HyperCasual;
using P = Sorvelle.TownPalette;

namespace Sorvelle;

/// <summary>
/// Builds the town scene: the isometric orthographic camera with its pan-and-zoom control, the island
/// with its lanes, plaza, fountain and trees, one building group per building of the table, and the
/// overlay with the rank gauge, star counter, back and focus buttons, the rewarded offer and the
/// rank-up announcement.
/// </summary>
public static class MyTownSceneBuilder
{
    public const string Name = CartoonTownController.SceneName;

    static readonly Color Ink = new(0.25f, 0.22f, 0.3f);
    static readonly Color Plate = new(1f, 1f, 1f, 0.95f);
    static readonly Color RankColor = Color.ParseHex("#9B7BFF");

    public static void Register(EngineHost host)
    {
        TownSounds.Register(host.Resources);
        host.Scenes.Register(Name, Build);
    }

    static void Build()
    {
        // One material instance is shared by the sea, the island and the buildings through
        // SharedMaterial, so changing a property on it later changes the whole town. Depth testing
        // lets the separate meshes hide one another by distance instead of by drawing order.
        var solid = new Material(Shader.Find(Shader.UnlitColor)!) { Name = "TownSolid", DepthTest = true };
        var camera = BuildCamera(out var particles);
        var panZoom = new GameObject("PanAndZoom").AddComponent<PanAndZoomControl>();
        panZoom.Target = new TownCameraRig(camera);
        panZoom.MinSize = 8f;
        panZoom.Bounds = TownLayout.IslandBounds();
        // The zoom-out limit is the size at which the island's bounds fit the view, so Target and
        // Bounds are set before it is read.
        panZoom.MaxSize = panZoom.SizeShowingBounds;

        BuildScenery(solid);
        var groups = BuildGroups(solid);

        var canvasGo = UiBuild.Canvas("Canvas", UiLayer.Screen);
        var canvas = canvasGo.RectTransform;

        // The layers are siblings made from back to front: the invest cards, then the hud, then
        // the flying stars, and later the rank-up card. Creating them in another order would let
        // the cards cover the hud, or the hud cover the stars.
        var buttonsRoot = UiBuild.Rect("InvestButtons", canvas);
        buttonsRoot.Stretch();
        var hud = UiBuild.Rect("Hud", canvas);
        hud.Stretch();
        var starsRoot = UiBuild.Rect("FlyingStars", canvas);
        starsRoot.Stretch();

        var controllerGo = new GameObject("CartoonTownController");
        // Inactive for now, so that the controller does not start running when it is added further
        // down, before its buttons have their handlers.
        controllerGo.SetActive(false);

        var back = UiBuild.Button("BackButton", hud, new Vector2(140, 140), Plate, TownIcons.Back);
        UiBuild.Place(back.GameObject.RectTransform, new Vector2(0, 1), new Vector2(50, -60));
        var rankGauge = BuildRankGauge(hud);
        var (starAmount, starIcon) = BuildStarCounter(hud);

        var focus = UiBuild.Button("FocusButton", hud, new Vector2(150, 150), Plate, TownIcons.Focus);
        // The offset includes BannerStrip, as does that of the rewarded offer, so both bottom
        // buttons sit above the advertisement. Moving one without the constant would put it under
        // the banner.
        UiBuild.Place(focus.GameObject.RectTransform, new Vector2(0, 0), new Vector2(50, 60 + BannerStrip));
        var focusFinger = BuildCircleFinger(focus.GameObject.RectTransform, 230, new Vector2(0.3f, 0.3f));

        var rewarded = BuildRewardedOffer(hud, "RewardedButton", new Vector2(300, 130), 64);
        UiBuild.Place(rewarded.GameObject.RectTransform, new Vector2(1, 0), new Vector2(-50, 70 + BannerStrip));

        // An empty rectangle with no image. It draws nothing and serves to put the banner's area
        // into the overlay list below. With the anchors spread over the full width, a SizeDelta.X
        // of 0 means exactly as wide as the hud.
        var bannerStrip = UiBuild.Rect("BannerStrip", hud);
        bannerStrip.AnchorMin = Vector2.Zero;
        bannerStrip.AnchorMax = new Vector2(1, 0);
        bannerStrip.Pivot = new Vector2(0.5f, 0);
        bannerStrip.SizeDelta = new Vector2(0, BannerStrip);
        bannerStrip.AnchoredPosition = Vector2.Zero;
        // The invest cards keep clear of the overlay: its buttons, the focus hint and the banner's strip.
        RectTransform[] overlay =
        [
            back.GameObject.RectTransform, rankGauge.GameObject.RectTransform, starIcon.Parent as RectTransform ?? starIcon,
            focus.GameObject.RectTransform, focusFinger.GameObject.RectTransform,
            rewarded.GameObject.RectTransform, bannerStrip,
        ];
        // Placed directly under the canvas, after the stars layer, and left out of the overlay
        // list, so the invest cards do not make room for it.
        var rankUpBanner = BuildRankUpBanner(canvas);
        var controller = controllerGo.AddComponent(new CartoonTownController
        {
            _panAndZoom = panZoom,
            _investButtonTemplate = InvestButtonTemplate,
            _investButtonsRoot = buttonsRoot,
            _starsRoot = starsRoot,
            _starTemplate = FlyingStarTemplate,
            _groups = groups,
            _completeParticles = particles,
            _backButton = back,
            _rankGauage = rankGauge,
            _startQuantity = starAmount,
            _startMoveFrom = starIcon,
            _focusButton = focus,
            _focusCircleFinger = focusFinger,
            _rewardedButton = rewarded,
            _overlay = overlay,
            _rankUpBanner = rankUpBanner,
        });
        // The handlers are methods of the controller, while the controller takes the buttons as
        // init properties. The buttons are therefore made first, then the controller, and the two
        // are joined here.
        back.Initialize(controller.OnClickBack);
        focus.Initialize(controller.OnClickedFocus);
        TownKeys.Build(controller, hud);

        // Last step: the controller becomes active with its references, handlers and keys in
        // place. Anything it needs must be set up above this line.
        controllerGo.SetActive(true);
    }

    /// <summary>
    /// Makes the orthographic camera and, as its child, the confetti for a finished building. The
    /// confetti goes out as a separate result because the controller plays it, while the camera
    /// itself goes to the pan-and-zoom rig.
    /// </summary>
    static Camera BuildCamera(out ParticleSystem[] confetti)
    {
        var go = new GameObject("Main Camera");
        go.Transform.Rotation = TownLayout.CameraRotation;
        go.Transform.Position = Vector3.Zero;
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 20f;
        // The focus places the camera on the building itself, so the view reaches both ways along its axis.
        camera.NearClipPlane = -300f;
        camera.FarClipPlane = 300f;
        camera.BackgroundColor = P.SeaDeep;
        // The town has no blobs: the blob passes' full-screen work is skipped.
        camera.PostProcessing = false;

        // Five colours at 30 flakes per colour make 150 flakes. Adding a colour adds flakes as
        // well as variety.
        Color[] colours = [P.Coral, P.Gold, P.Teal, P.Violet, P.Pink];
        // Over the buildings: the camera looks down on them.
        confetti = new Confetti { Size = 0.7f, Lifetime = 1.6f, Speed = 14f, Radius = 1.5f, Fall = 14f, FlakesPerColour = 30, SortingOrder = 100 }
            .Build("CompleteConfetti", go.Transform, new Vector3(0, 1f, 0), colours);
        return camera;
    }

    /// <summary>
    /// Creates a mesh object with the shared material. The parent is set first with
    /// worldPositionStays off, so position, rotation and scale are then read relative to that
    /// parent: a part at zero lands on its building's plot. Without a parent they are world values,
    /// and without a rotation the default one stays.
    /// </summary>
    static GameObject Solid(string name, Mesh mesh, Material material, Transform? parent, Vector3 position, Quaternion? rotation = null, float scale = 1f)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = position;
        if (rotation is { } r) go.Transform.LocalRotation = r;
        go.Transform.LocalScale = new Vector3(scale);
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    static void BuildScenery(Material solid)
    {
        var root = new GameObject("Scenery").Transform;
        Solid("Sea", SceneryArt.Sea(TownLayout.IslandRadius), solid, root, Vector3.Zero);
        Solid("Island", SceneryArt.Island(TownLayout.IslandRadius, TownLayout.Cell, TownLayout.CellsFromCentre), solid, root, Vector3.Zero);
        Solid("Fountain", SceneryArt.Fountain, solid, root, new Vector3(0, 0.05f, 0));
        // Two boats circle outside the shore on rings 4 and 6.5 units beyond the island's radius.
        // The rings lie 2.5 units apart and the speeds have opposite signs, so the boats pass one
        // another on separate tracks. They are created at the origin, and SailingBoat gets the
        // angle and radius of their course.
        foreach (var (angle, radius, speed) in new[] { (3.75f, TownLayout.IslandRadius + 4f, 2.5f), (4.55f, TownLayout.IslandRadius + 6.5f, -1.8f) })
        {
            var boat = Solid("Boat", SceneryArt.Boat, solid, root, Vector3.Zero);
            var sail = boat.AddComponent(new SailingBoat { _angle = angle, _radius = radius, _degreesPerSecond = speed });
        }
        foreach (var (x, z) in new[] { (-2.55f, -2.55f), (2.55f, -2.55f), (-2.55f, 2.55f), (2.55f, 2.55f) })
            Solid("PlazaBush", SceneryArt.Decoration(0), solid, root, new Vector3(x, 0.05f, z));

        // Trees: groves on the empty corner plots and a ring along the shore, clear of plots and lanes.
        var index = 0;
        foreach (var (cx, cz) in new[] { (-2, -2), (2, -2), (-2, 2), (2, 2) })
        {
            // The factor 0.9 pulls each grove a little in from the centre of its corner cell,
            // towards the middle of the island.
            var centre = new Vector2(cx, cz) * TownLayout.Cell * 0.9f;
            foreach (var offset in new[] { new Vector2(0, 0), new Vector2(1.6f, -0.9f), new Vector2(-1.2f, 1.4f) })
            {
                var p = centre + offset;
                // Drops a tree that would stand closer than 1.2 units to the shore or in the
                // water. The index is not advanced then, so kinds and sizes keep their sequence
                // over the trees that are planted.
                if (p.Length() > TownLayout.IslandRadius - 1.2f) continue;
                // The Y of the flat point becomes the world's Z. The index varies the look without
                // randomness: the kind alternates, the turn grows by one radian per tree, and the
                // scale cycles through 0.9, 1.0 and 1.1. The town therefore looks the same on each
                // visit.
                Solid("Tree", SceneryArt.Tree(index % 2), solid, root, new Vector3(p.X, 0, p.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitY, index), 0.9f + 0.1f * (index % 3));
                index++;
            }
        }
        for (var i = 0; i < 40; i++)
        {
            // Forty candidate places, 9 degrees apart, with a small shift off the axes.
            var a = i * MathF.Tau / 40 + 0.05f;
            // Steps the ring in and out so that it does not look like a fence: 1.6, 2.1 and 2.6
            // units inside the shore, then again from 1.6.
            var radius = TownLayout.IslandRadius - 1.6f - (i % 3) * 0.5f;
            var p = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            // A rejected place is left empty. Kind, size and depth depend on i, not on a count of
            // planted trees, so a gap does not change the trees after it.
            if (TownLayout.IsInPlot(p, -0.4f) || NearLane(p)) continue;
            Solid("Tree", SceneryArt.Tree(i % 3 == 0 ? 1 : 0), solid, root, new Vector3(p.X, 0, p.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitY, i), 0.8f + 0.15f * (i % 3));
        }
    }

    /// <summary>
    /// Tells whether a point on the ground is within 1.2 units of a lane's centre line. Lanes run
    /// along the borders between cells in both directions, at half-cell coordinates: with
    /// CellsFromCentre at 2, i goes from -2 to 3 and the lanes lie at -2.5, -1.5, -0.5, 0.5, 1.5
    /// and 2.5 cells. The upper limit has the + 1 to include the outermost border. The Y of p is
    /// the world's Z.
    /// </summary>
    static bool NearLane(Vector2 p)
    {
        for (var i = -TownLayout.CellsFromCentre; i <= TownLayout.CellsFromCentre + 1; i++)
        {
            var lane = (i - 0.5f) * TownLayout.Cell;
            if (MathF.Abs(p.X - lane) < 1.2f || MathF.Abs(p.Y - lane) < 1.2f) return true;
        }
        return false;
    }

    /// <summary>
    /// Makes a group for each building in the table that has a plot. A missing table gives an empty
    /// town instead of an exception, and a building without a plot is logged and skipped so that
    /// the others still appear.
    /// </summary>
    static BuildingGroup[] BuildGroups(Material solid)
    {
        var groups = new List<BuildingGroup>();
        if (MasterData.buildings is not { } buildings) return [];
        foreach (var id in buildings.Keys)
        {
            if (TownLayout.PlotOf(id) is not { } plot)
            {
                Log.Error($"Town: building {id} has no plot on the island; the town has {TownLayout.PlotCount}.");
                continue;
            }
            groups.Add(BuildGroup(id, plot, solid));
        }
        // Sorted by id, so the controller's order does not depend on how the table enumerates its
        // keys.
        return groups.OrderBy(g => g.buildingId).ToArray();
    }

    /// <summary>
    /// Assembles the parts for the stages of one building under a root at its plot: locked ground,
    /// plinth, scaffold, cloud, body and decorations. Nothing is hidden here; the parts are handed
    /// to BuildingGroup as they are.
    /// </summary>
    static BuildingGroup BuildGroup(int id, Vector3 plot, Material solid)
    {
        var model = BuildingArt.For(id);
        var go = new GameObject("BuildingGroup_" + id);
        go.Transform.Position = plot;

        var building = Solid("Building", model.Body, solid, go.Transform, Vector3.Zero);
        var marker = building.AddComponent<Building>();

        var rewardParent = new GameObject("Rewards");
        rewardParent.Transform.SetParent(go.Transform, worldPositionStays: false);
        // Collects the turning parts first and the four corner decorations after them. They have
        // different parents but share this list, through which BuildingGroup can treat them alike.
        var rewards = new List<Transform>();
        // Turning parts (the windmill's sails) are mounted when the building is done: they would lie
        // flat on the ground on a squashed building, so they pop up with its decorations instead.
        var mounted = new GameObject("Mounted");
        mounted.Transform.SetParent(go.Transform, worldPositionStays: false);
        var animators = new List<BuildingAnimator>();
        // A spinner goes into both lists: as an animator it can turn, as a reward it can pop up. A
        // model without spinners leaves Mounted empty and the animator array at length zero.
        foreach (var spinner in model.Spinners)
        {
            var part = Solid("Spinner", spinner.Mesh, solid, mounted.Transform, spinner.Hub, spinner.Facing);
            var animator = part.AddComponent(new BuildingAnimator { _degreesPerSecond = spinner.DegreesPerSecond });
            animators.Add(animator);
            rewards.Add(part.Transform);
        }
        var corners = new[] { new Vector3(-2.55f, 0, -2.55f), new Vector3(2.55f, 0, -2.55f), new Vector3(-2.55f, 0, 2.55f), new Vector3(2.55f, 0, 2.55f) };
        for (var i = 0; i < corners.Length; i++)
        {
            // Four consecutive values modulo 5 are distinct, so a building does not repeat a
            // decoration: id 3 gets kinds 3, 4, 0 and 1. The next id starts one kind later.
            var kind = (id + i) % 5;
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.PI / 2);
            rewards.Add(Solid("Reward", SceneryArt.Decoration(kind), solid, rewardParent.Transform, corners[i], turn).Transform);
        }

        // The plinth is 0.4 smaller than the plot, which leaves a margin of 0.2 on each side.
        var plinth = Solid("Plinth", SceneryArt.Plinth(TownLayout.PlotSize - 0.4f), solid, go.Transform, Vector3.Zero);
        var locked = Solid("LockedPlot", SceneryArt.LockedPlot(TownLayout.PlotSize), solid, go.Transform, new Vector3(0, 0.04f, 0));
        // The mesh height uses the same ScaffoldHeight constant that BuildingGroup owns, so the
        // factor is changed in one place.
        var scaffold = Solid("Scaffold", SceneryArt.Scaffold(model.Height * BuildingGroup.ScaffoldHeight), solid, go.Transform, Vector3.Zero);
        var cloud = Solid("Cloud", SceneryArt.Cloud, solid, go.Transform, new Vector3(0, 5f, 0));

        var group = go.AddComponent(new BuildingGroup
        {
            _buildingId = id,
            _building = marker,
            _cloudObject = cloud,
            _lockedPlot = locked,
            _plinth = plinth,
            _scaffold = scaffold,
            _animators = animators.ToArray(),
            _rewardParents = [rewardParent.Transform, mounted.Transform],
            _rewardObjects = rewards.ToArray(),
            _buildingHeight = model.Height,
        });
        return group;
    }

    /// <summary>
    /// Used for the card's first size, for its label widths and as the lower limit given to
    /// CardWidth, so these agree when the value changes.
    /// </summary>
    const float CardMinWidth = 300;
    const float CardHeight = 132;

    /// <summary>The bottom buttons stand above the banner advertisement's strip.</summary>
    const float BannerStrip = Olvane.Sdk.HouseBannerView.HeightReference;


    /// <summary>
    /// A rounded, plain-coloured image. A radius of half the shorter side gives a pill, or a circle
    /// when the sides are equal, as with the 110 by 110 badge of radius 55. It ignores the pointer
    /// unless asked otherwise, so decorative plates do not swallow drags meant for the town.
    /// </summary>
    static Image Panel(string name, RectTransform parent, Vector2 size, Color color, float radius, bool raycast = false)
    {
        var rt = UiBuild.Rect(name, parent);
        rt.SizeDelta = size;
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.RaycastTarget = raycast;
        return image;
    }

    static RankGauage BuildRankGauge(RectTransform hud)
    {
        var plate = Panel("RankGauge", hud, new Vector2(470, 130), Plate, 65);
        UiBuild.Place(plate.RectTransform, new Vector2(0.5f, 1), new Vector2(0, -65));
        var badge = Panel("Badge", plate.RectTransform, new Vector2(110, 110), RankColor, 55);
        UiBuild.Place(badge.RectTransform, new Vector2(0, 0.5f), new Vector2(10, 0));
        var number = UiBuild.Text("Rank", badge.RectTransform, "1", 64, Color.White);
        number.RectTransform.Stretch();
        var caption = UiBuild.Text("Caption", plate.RectTransform, "", 34, Ink).Localize(RankGauage.NextRankCaption);
        caption.Alignment = TextAnchor.MiddleLeft;
        UiBuild.Place(caption.RectTransform, new Vector2(0, 0.5f), new Vector2(140, 24), new Vector2(300, 50));
        var track = Panel("Track", plate.RectTransform, new Vector2(300, 30), Color.ParseHex("#ECE6FF"), 15);
        UiBuild.Place(track.RectTransform, new Vector2(0, 0.5f), new Vector2(140, -26));
        // Built at the full size of the track and placed at its left end. The width of 300 appears
        // in the track, here and in FillGauge's _fullWidth; the three must stay equal, or a full
        // gauge would stop short of the track's end or run past it.
        var fill = Panel("Fill", track.RectTransform, new Vector2(300, 30), RankColor, 15);
        UiBuild.Place(fill.RectTransform, new Vector2(0, 0.5f), Vector2.Zero);
        var gauge = track.GameObject.AddComponent(new FillGauge { _fill = fill.RectTransform, _fullWidth = 300 });
        var rank = plate.GameObject.AddComponent(new RankGauage { _gauage = gauge, _text = number, _caption = caption });
        return rank;
    }

    static RankUpBanner BuildRankUpBanner(RectTransform canvas)
    {
        var root = UiBuild.Rect("RankUp", canvas);
        root.SizeDelta = new Vector2(760, 260);
        root.AnchorMin = root.AnchorMax = new Vector2(0.5f, 1);
        root.AnchoredPosition = new Vector2(0, -420);
        var shadow = Panel("Shadow", root, Vector2.Zero, new Color(0.1f, 0.05f, 0.15f, 0.22f), 64);
        shadow.RectTransform.Stretch(-6, -18, -6, 0);
        // The common plate colour is slightly transparent, so its alpha is raised to 1 here to
        // keep the shadow behind from showing through.
        var card = Panel("Card", root, Vector2.Zero, Plate.WithAlpha(1f), 60);
        card.RectTransform.Stretch();
        var ribbon = Panel("Ribbon", card.RectTransform, new Vector2(0, 14), RankColor, 7);
        ribbon.RectTransform.AnchorMin = new Vector2(0, 1);
        ribbon.RectTransform.AnchorMax = new Vector2(1, 1);
        ribbon.RectTransform.Pivot = new Vector2(0.5f, 1);
        // With the anchors at both upper corners, the X is a difference from the card's width: 760
        // - 120 = 640, or 60 free on each side. This replaces the size passed to Panel, which was
        // given before the anchors were spread.
        ribbon.RectTransform.SizeDelta = new Vector2(-120, 14);
        ribbon.RectTransform.AnchoredPosition = new Vector2(0, -18);
        var title = UiBuild.Text("Title", card.RectTransform, "", 80, RankColor).FitInRect();
        title.OutlineWidth = 0.06f;
        title.OutlineColor = Color.White;
        UiBuild.Place(title.RectTransform, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(700, 100));
        var detail = UiBuild.Text("Detail", card.RectTransform, "", 40, Ink).FitInRect();
        UiBuild.Place(detail.RectTransform, new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(700, 100));
        var audio = card.GameObject.AddComponent<AudioSource>();
        audio.Group = AudioGroup.Effects;
        // Sits on the root, above both shadow and card, so one alpha fades them together. Blocking
        // is off so that the announcement does not take taps from the town below.
        var group = root.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        // The component lives on the canvas and not on the card it shows, because the card's
        // object is switched off on the next line and a component there would be inactive with it.
        var banner = canvas.GameObject.AddComponent(new RankUpBanner { _card = root, _group = group, _title = title, _detail = detail, _audio = audio });
        root.GameObject.SetActive(false);
        return banner;
    }

    /// <summary>The star counter's amount and the star the flying stars start from.</summary>
    static (Text Amount, RectTransform Star) BuildStarCounter(RectTransform hud)
    {
        var plate = Panel("StarCounter", hud, new Vector2(250, 110), Plate, 55);
        UiBuild.Place(plate.RectTransform, new Vector2(1, 1), new Vector2(-50, -75));
        var star = UiBuild.Icon("Star", plate.RectTransform, IconArt.Star, new Vector2(96, 96));
        UiBuild.Place(star.RectTransform, new Vector2(0, 0.5f), new Vector2(12, 0));
        var amount = UiBuild.Text("Amount", plate.RectTransform, "0", 60, Ink);
        // Right-aligned at the plate's right end, so a longer number grows towards the star and
        // not out of the plate.
        amount.Alignment = TextAnchor.MiddleRight;
        UiBuild.Place(amount.RectTransform, new Vector2(1, 0.5f), new Vector2(-28, 0), new Vector2(130, 90));
        return (amount, star.RectTransform);
    }

    /// <param name="parent">Holds the ring.</param>
    /// <param name="size">The ring's side in canvas units; the finger is half of it.</param>
    /// <param name="fingerAt">Where the finger sits, in units of the ring's size from its centre.</param>
    static TutorialCircleFinger BuildCircleFinger(RectTransform parent, float size, Vector2? fingerAt = null)
    {
        var root = UiBuild.Rect("CircleFinger", parent);
        root.SizeDelta = new Vector2(size, size);
        var ring = root.GameObject.AddComponent<Image>();
        ring.Sprite = TownIcons.Ring;
        // Neither the ring nor the finger takes the pointer, because the hint lies over the very
        // button that the player should press.
        ring.RaycastTarget = false;
        var fingerRect = UiBuild.Rect("Finger", root);
        fingerRect.SizeDelta = new Vector2(size * 0.5f, size * 0.5f);
        // The offset scales with the ring: with size 230 and (0.3, 0.3) the finger sits 69 units
        // right of and above the centre. Without fingerAt it goes to the lower left.
        fingerRect.AnchoredPosition = (fingerAt ?? new Vector2(-0.2f, -0.42f)) * size;
        var finger = fingerRect.GameObject.AddComponent<Image>();
        finger.RaycastTarget = false;
        finger.PreserveAspect = true;
        // The tap component sits on the finger's own object and gets its image, which it switches
        // on and off while the object stays active and can run the routine.
        var tap = fingerRect.GameObject.AddComponent(new FingerTap
        {
            _finger = finger,
            _finger_sprite_1 = TownIcons.Finger(0),
            _finger_sprite_2 = TownIcons.Finger(1),
        });
        var hint = root.GameObject.AddComponent(new TutorialCircleFinger { _fingerTap = tap, _hintCircle = ring });
        return hint;
    }

    /// <summary>
    /// Builds the button that offers stars for an advertisement. The inner measures derive from the
    /// height, so one method serves two sizes: at 300 by 130 the icon is 91 units and the text 170
    /// wide; at 200 by 72 they are 50.4 and 128. The plate is the part that catches the pointer.
    /// </summary>
    static EarnStarRewardedButton BuildRewardedOffer(RectTransform parent, string name, Vector2 size, float fontSize)
    {
        var plate = Panel(name, parent, size, P.Gold, size.Y / 2, raycast: true);
        var film = UiBuild.Icon("Film", plate.RectTransform, TownIcons.Film, new Vector2(size.Y * 0.7f, size.Y * 0.7f));
        UiBuild.Place(film.RectTransform, new Vector2(0, 0.5f), new Vector2(size.Y * 0.2f, 0));
        // The spinner turns over the film icon, which stays in place, greyed, while an advertisement loads.
        var loading = UiBuild.Icon("Loading", film.RectTransform, TownIcons.Spinner, new Vector2(size.Y * 0.62f, size.Y * 0.62f));
        loading.GameObject.SetActive(false);
        var text = UiBuild.Text("Text", plate.RectTransform, "+10", fontSize, Color.White);
        text.OutlineWidth = 0.08f;
        text.OutlineColor = Color.ParseHex("#B7791F");
        UiBuild.Place(text.RectTransform, new Vector2(1, 0.5f), new Vector2(-size.Y * 0.25f, 0), new Vector2(size.X - size.Y, size.Y));
        var button = plate.GameObject.AddComponent(new RewardButton
        {
            baseImage = plate,
            movieIcon = film,
            loadingIcon = loading,
            text = text,
            inactiveColorTint = Color.ParseHex("#C9BFA8"),
        });
        // Added to the plate itself, so switching off the offer's GameObject, as InvestButton does
        // while the player has stars, removes the whole button.
        var offer = plate.GameObject.AddComponent(new EarnStarRewardedButton { _rewardedButton = button });
        return offer;
    }

    /// <summary>A flying star: a gold star icon that catches no pointer.</summary>
    public static readonly Prefab<RectTransform> FlyingStarTemplate = new("FlyingStar", parent =>
    {
        var go = GameObject.CreateUi("FlyingStar", parent);
        go.RectTransform.SizeDelta = new Vector2(80, 80);
        var image = go.AddComponent<Image>();
        image.Sprite = IconArt.Star;
        image.RaycastTarget = false;
        return go.RectTransform;
    });

    /// <summary>
    /// The invest button: a card with the gauge, star, name and count while investable (with the small
    /// rewarded offer under it while the player has no stars), a padlock with the building's name and
    /// "RANK{0}" while locked. Both cards widen to their names. The tutorial ring circles the star,
    /// clear of the card's text even at the top of its pulse.
    /// </summary>
    public static readonly Prefab<InvestButton> InvestButtonTemplate = new("InvestButton", parent =>
    {
        var go = GameObject.CreateUi("InvestButton", parent);
        var root = go.RectTransform;
        // Anchored to the parent's lower left corner with the pivot at the bottom middle. A
        // position is thus measured from that corner and names the point above which the card
        // stands.
        root.SizeDelta = new Vector2(CardMinWidth, CardHeight);
        root.AnchorMin = root.AnchorMax = Vector2.Zero;
        root.Pivot = new Vector2(0.5f, 0);

        // This card and the locked one share the same spot at the root's bottom.
        // InvestButton.UpdateData activates at most one of them, and neither once the building is
        // complete.
        var investable = Panel("Investable", root, new Vector2(CardMinWidth, CardHeight), Plate, 44);
        UiBuild.Place(investable.RectTransform, new Vector2(0.5f, 0), Vector2.Zero);
        var track = Panel("GaugeTrack", investable.RectTransform, new Vector2(24, 100), Color.ParseHex("#EFE8D8"), 12);
        UiBuild.Place(track.RectTransform, new Vector2(0, 0.5f), new Vector2(16, 0));
        // Must be built at its full height, because InvestButton.Awake reads 100 from here as the
        // height of a full gauge. With 3 of 12 stars invested the bar becomes 25 high, and as it
        // stands on the track's bottom it fills upwards.
        var gauge = Panel("Gauge", track.RectTransform, new Vector2(24, 100), P.Gold, 12);
        UiBuild.Place(gauge.RectTransform, new Vector2(0.5f, 0), Vector2.Zero);
        var star = UiBuild.Icon("Star", investable.RectTransform, IconArt.Star, new Vector2(76, 76));
        UiBuild.Place(star.RectTransform, new Vector2(0, 0.5f), new Vector2(50, 0));
        // The left edge of both labels, also given to CardWidth below. At the minimum width it
        // leaves 300 - 156 = 144 units for text.
        const float labelsLeft = 156;
        var name = UiBuild.Text("Name", investable.RectTransform, "", 30, Ink.WithAlpha(0.8f));
        name.Alignment = TextAnchor.MiddleLeft;
        UiBuild.Place(name.RectTransform, new Vector2(0, 0.5f), new Vector2(labelsLeft, 28), new Vector2(CardMinWidth - labelsLeft, 44));
        var count = UiBuild.Text("Count", investable.RectTransform, "", 44, Ink);
        count.Alignment = TextAnchor.MiddleLeft;
        UiBuild.Place(count.RectTransform, new Vector2(0, 0.5f), new Vector2(labelsLeft, -22), new Vector2(CardMinWidth - labelsLeft, 58));
        // An area without a picture stretched over the card, so a press anywhere on it counts,
        // also after the card has widened to its name. Being a child of the card, it goes away
        // when the card is switched off.
        var hit = UiBuild.Rect("Hit", investable.RectTransform);
        hit.Stretch();
        hit.GameObject.AddComponent<RaycastArea>();
        var button = hit.GameObject.AddComponent<Button>();
        // InvestButton swells the whole card to 1.1 while it is held, so the button's own press
        // scaling is turned off.
        button.PressedScale = 1f;
        // Centred on the star: 96 units across, 115 at the top of its pulse, so it ends before the labels.
        var finger = BuildCircleFinger(investable.RectTransform, 96, new Vector2(0.3f, -0.3f));
        var ring = finger.GameObject.RectTransform;
        ring.AnchorMin = ring.AnchorMax = new Vector2(0, 0.5f);
        // The star's centre, 50 + 76 / 2 = 88. At the top of the pulse the ring reaches 88 + 57.5
        // = 145.5, still short of the labels at 156.
        ring.AnchoredPosition = new Vector2(88, 0);
        // Holds the two labels whose text decides the width. InvestButton.Invest calls Fit after
        // filling them in, since the fit depends on the finished text.
        var investableWidth = investable.GameObject.AddComponent(new CardWidth
        {
            _labels = [name, count],
            _labelsLeft = labelsLeft,
            _minWidth = CardMinWidth,
        });

        var offer = BuildRewardedOffer(investable.RectTransform, "StarOffer", new Vector2(200, 72), 40);
        var offerRect = offer.GameObject.RectTransform;
        offerRect.AnchorMin = offerRect.AnchorMax = new Vector2(0.5f, 0);
        offerRect.Pivot = new Vector2(0.5f, 1);
        // Hangs the offer below the card, from -8 to -80 in the root's units.
        // InvestButton.contentRect adds this area while the offer is active, so the town's layout
        // counts it too.
        offerRect.AnchoredPosition = new Vector2(0, -8);

        var lockedPlate = Panel("Locked", root, new Vector2(200, 96), Color.ParseHex("#ECE6F5").WithAlpha(0.92f), 40);
        UiBuild.Place(lockedPlate.RectTransform, new Vector2(0.5f, 0), Vector2.Zero);
        var padlock = UiBuild.Icon("Padlock", lockedPlate.RectTransform, TownIcons.Padlock, new Vector2(52, 52));
        UiBuild.Place(padlock.RectTransform, new Vector2(0, 0.5f), new Vector2(14, 0));
        const float lockedLabelsLeft = 74;
        var lockedName = UiBuild.Text("Name", lockedPlate.RectTransform, "", 28, Ink.WithAlpha(0.85f));
        lockedName.Alignment = TextAnchor.MiddleLeft;
        UiBuild.Place(lockedName.RectTransform, new Vector2(0, 0.5f), new Vector2(lockedLabelsLeft, 17), new Vector2(110, 40));
        var rank = UiBuild.Text("Rank", lockedPlate.RectTransform, "", 24, RankColor);
        rank.Alignment = TextAnchor.MiddleLeft;
        UiBuild.Place(rank.RectTransform, new Vector2(0, 0.5f), new Vector2(lockedLabelsLeft, -19), new Vector2(110, 34));
        // The locked card is measured by its own labels, and its minimum of 190 is below the 200
        // it is built with, so a short name may narrow it.
        var lockedWidth = lockedPlate.GameObject.AddComponent(new CardWidth
        {
            _labels = [lockedName, rank],
            _labelsLeft = lockedLabelsLeft,
            _rightPadding = 24,
            _minWidth = 190,
        });

        // The canvas group goes on the root, above both cards, so InvestButton.SetPlaced can hide
        // whichever is shown and stop its taps without touching their active states.
        var invest = go.AddComponent(new InvestButton
        {
            _lockedRoot = lockedPlate.GameObject,
            _lockedText = rank,
            _lockedNameLabel = lockedName,
            _investableRoot = investable.GameObject,
            _gauge = gauge.RectTransform,
            _gaugeText = count,
            _buildingNameLabel = name,
            _circleFinger = finger,
            _rewardedButton = offer,
            _investableWidth = investableWidth,
            _lockedWidth = lockedWidth,
            _layoutGroup = go.AddComponent<CanvasGroup>(),
        });
        // A plain field, not an init property, so it is set separately. InvestButton.Awake does
        // not use it but Update reads it without a null check, so it must be assigned before the
        // first frame.
        invest.button = button;
        return invest;
    });
}
