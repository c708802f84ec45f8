using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using GameKit.Scripts.Views;
using GameKit.Scripts.Views.Ui;
using Ternwick;

namespace Sorvelle;

/// <summary>
/// Builds the main game scene: the board camera, walls and floor, the level root, effects, the UI
/// canvas with the input surface, panels, number labels and headers, the audio source and the game scene.
/// Board units: x across with walls at ±5, the floor's top at y = 0; the header band lies above y ≈ 16.
/// </summary>
public static class MainSceneBuilder
{
    public const string Name = "Sorvelle/Scenes/MainScene";

    /// <summary>Half the visible height: the board's 10 units plus margins fill the portrait width.</summary>
    public const float CameraOrthographicSize = 9.8f;
    /// <summary>The strip the banner advertisement covers at the bottom of the frame, in board units: the board sits above it.</summary>
    public const float BannerBand = 2 * CameraOrthographicSize * Olvane.Sdk.HouseBannerView.HeightReference / Olvane.Sdk.HouseBannerView.ReferenceHeight;

    public static readonly Vector3 CameraPosition = new(0, 9.2f - BannerBand, -20f);
    public const float BoardHalfWidth = 5f;
    const float WallThickness = 1f;
    const float WallHeight = 40f;

    static readonly Color PanelColor = new(1f, 1f, 1f, 0.92f);

    public static void Register(EngineHost host) => host.Scenes.Register(Name, Build);

    public static void Build()
    {
        var vc = new GameObject("ViewController").AddComponent<ViewController>();
        var views = vc._gameViews;
        views._camera = BuildCamera();
        // The board's routines step per frame; a pause must hold them, not only their scaled waits.
        views._levelRoot = new GameObject("LevelRoot") { PausesWithClock = true };
        views._fxRoot = new GameObject("FxRoot") { PausesWithClock = true };
        views._wallMaterial = ShadedMaterials.Wall("Wall");
        BuildWalls(views._wallMaterial);
        BuildBackground(views);
        views._completeFx = BuildCompleteFx(views._fxRoot.Transform);
        views._mergeEffect = BuildMergeEffect(views._fxRoot.Transform);
        views._debugLevelView = new GameObject("DebugLevelView").AddComponent<DebugLevelView>();

        var audio = new GameObject("Environments").AddComponent<AudioSource>();
        vc._environments._audioSource = audio;

        BuildUi(vc);

        var scene = new GameObject("GameScene").AddComponent<GameScene>();
        scene._viewController = vc;
        var pause = scene.GameObject.AddComponent<PauseController>();
        pause._gameScene = scene;
        pause._panel = PausePanel.Build();
        BoardKeys.Build(vc._uiViews, scene);
    }

    static CameraView BuildCamera()
    {
        var go = new GameObject("Main Camera");
        go.Transform.Position = CameraPosition;
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = CameraOrthographicSize;
        camera.BackgroundColor = new Color(0.97f, 0.95f, 0.99f);
        var view = go.AddComponent<CameraView>();
        view._main = camera;
        view._shakeRoot = go.Transform;
        return view;
    }

    static void BuildWalls(Material material)
    {
        var walls = new GameObject("Walls");
        AddWall(walls.Transform, "Left", new Vector2(-BoardHalfWidth - WallThickness / 2, WallHeight / 2 - WallThickness), new Vector2(WallThickness, WallHeight), material);
        AddWall(walls.Transform, "Right", new Vector2(BoardHalfWidth + WallThickness / 2, WallHeight / 2 - WallThickness), new Vector2(WallThickness, WallHeight), material);
        AddWall(walls.Transform, "Floor", new Vector2(0, -WallThickness / 2), new Vector2(2 * BoardHalfWidth + 2 * WallThickness, WallThickness), material);
    }

    static void AddWall(Transform parent, string name, Vector2 center, Vector2 size, Material material)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = new Vector3(center, 0);
        go.AddComponent<BoxCollider2D>().Size = size;
        go.AddComponent<MeshFilter>().Mesh = BoardMeshes.Rectangle("Wall_" + name, size);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    /// <summary>A backdrop behind the board, coloured by the configured look (the view controller picks the material).</summary>
    static void BuildBackground(ViewController.GameViews views)
    {
        var go = new GameObject("Background");
        go.Transform.Position = new Vector3(CameraPosition.X, CameraPosition.Y, 5f);
        var height = 2 * CameraOrthographicSize + 2;
        go.AddComponent<MeshFilter>().Mesh = BoardMeshes.Gradient(new Vector2(height, height),
            Color.ParseHex("#FFF4E0"), Color.ParseHex("#ECE6FF"));
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SortingOrder = -100;
        views._backgroundRenderer = renderer;
        views._backgroundPastelMaterial = Material.Unlit("BackgroundPastel");
        views._backgroundWhiteMaterial = Material.Unlit("BackgroundWhite", new Color(0.97f, 0.97f, 0.98f));
    }

    static FxView BuildCompleteFx(Transform parent)
    {
        var go = new GameObject("CompleteFx");
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = new Vector3(0, 8, -1);
        var fx = go.AddComponent<FxView>();
        Color[] colours = [Color.ParseHex("#F86866"), Color.ParseHex("#EA9E29"), Color.ParseHex("#4DB7FE"), Color.ParseHex("#A365FA")];
        // Thrown up and out, slowed by the air on the way down.
        var confetti = new Confetti
        {
            Size = 0.5f,
            Lifetime = 2.2f,
            Speed = 13f,
            Radius = 1f,
            Fall = 9f,
            FlakesPerColour = 45,
            Direction = Vector2.UnitY,
            DirectionSpread = 1.25f,
            Drag = 1.6f,
        };
        fx._particles.AddRange(confetti.Build("Confetti", go.Transform, Vector3.Zero, colours));
        return fx;
    }

    static ParticleSystemMaterialController BuildMergeEffect(Transform parent)
    {
        var go = new GameObject("MergeEffect");
        go.Transform.SetParent(parent, worldPositionStays: false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.StartSize = 0.3f;
        ps.SizeSpread = 0.5f;
        ps.StartLifetime = 0.45f;
        ps.LifetimeSpread = 0.3f;
        ps.StartSpeed = 4.5f;
        ps.SpeedSpread = 0.6f;
        ps.Drag = 2f;
        ps.Duration = 0.1f;
        ps.Bursts.Add(new ParticleBurst(0f, 18));
        ps.SharedMaterial = new Material(Shader.Find(Shader.SpritesDefault)!) { Name = "MergeBurst" };
        var controller = go.AddComponent<ParticleSystemMaterialController>();
        controller._mainParticleSystem = ps;
        controller._particleSystems = [ps];
        return controller;
    }

    static void BuildUi(ViewController vc)
    {
        var canvasGo = UiBuild.Canvas("Canvas", UiLayer.Screen);
        var canvas = canvasGo.RectTransform;
        var ui = vc._uiViews;
        ui._canvasRoot = canvasGo;

        var input = UiBuild.Rect("PlayerInput", canvas);
        input.Stretch();
        input.GameObject.AddComponent<RaycastArea>();
        ui._playerInput = input.GameObject.AddComponent<ScreenInputPoller>();

        var labelsRoot = UiBuild.Rect("BallNumbers", canvas);
        labelsRoot.Stretch();
        var numbers = labelsRoot.GameObject.AddComponent<BallNumbersView>();
        numbers._root = labelsRoot;
        numbers._ballTextTemplate = NumberLabelTemplate;
        ui._ballNumbersView = numbers;
        ui._firstTapHint = FirstTapHint.Build(canvas);

        ui._levelCompleteView = BuildPanel(canvas, "LevelCompleteView", "board.level_complete", DialogKit.Card, Color.ParseHex("#E9C98F"));
        ui._levelFailedView = BuildPanel(canvas, "LevelFailedView", "board.try_again", Color.ParseHex("#EEF2FF"), Color.ParseHex("#A9B6DA"));
        (ui._levelRewardRow, ui._levelRewardText) = BuildRewardRow(ui._levelCompleteView);

        vc._gameHeaders = [HeaderBuilder.Build(canvas, 0), HeaderBuilder.Build(canvas, 1), HeaderBuilder.Build(canvas, 2)];
        BuildSaveFailureNotice(canvas);
    }

    /// <summary>A band under the header, clear of the board's floor and the panels, shown while saves fail; taps pass through it.</summary>
    static void BuildSaveFailureNotice(RectTransform canvas)
    {
        var notice = UiBuild.Rect("SaveFailureNotice", canvas);
        notice.Stretch();
        var panel = UiBuild.Rect("Panel", notice);
        panel.AnchorMin = new Vector2(0.5f, 1);
        panel.AnchorMax = new Vector2(0.5f, 1);
        panel.SizeDelta = new Vector2(1000, 130);
        panel.AnchoredPosition = new Vector2(0, -480);
        var background = panel.GameObject.AddComponent<Image>();
        background.Color = new Color(0.75f, 0.2f, 0.25f, 0.92f);
        background.CornerRadius = 40;
        background.RaycastTarget = false;
        var text = UiBuild.Text("Message", panel, "", 48, Color.White).Localize(SaveFailureNotice.MessageKey);
        text.RectTransform.Stretch(30, 0, 30, 0);
        panel.GameObject.SetActive(false);
        notice.GameObject.AddComponent<SaveFailureNotice>()._panel = panel.GameObject;
    }

    /// <summary>A number label: white with a dark outline, centred on its bubble, never catching the pointer.</summary>
    public static readonly Prefab<BallNumberTextView> NumberLabelTemplate = new("BallNumber", parent =>
    {
        var go = GameObject.CreateUi("BallNumber", parent);
        go.RectTransform.SizeDelta = new Vector2(200, 100);
        var root = UiBuild.Rect("Root", go.RectTransform);
        root.SizeDelta = new Vector2(200, 100);
        // The number has a rect of its own, so a colour-blind symbol can share the centre with it.
        var numberRect = UiBuild.Rect("Number", root);
        numberRect.SizeDelta = new Vector2(200, 100);
        var text = numberRect.GameObject.AddComponent<Text>();
        text.FontSize = 56;
        text.Color = Color.White;
        text.OutlineWidth = 0.08f;
        text.OutlineColor = new Color(0.2f, 0.16f, 0.25f, 0.85f);
        var symbolRect = UiBuild.Rect("Symbol", root);
        symbolRect.SizeDelta = new Vector2(34, 34);
        var symbol = symbolRect.GameObject.AddComponent<Image>();
        symbol.RaycastTarget = false;
        symbol.PreserveAspect = true;
        symbolRect.GameObject.SetActive(false);
        var view = go.AddComponent<BallNumberTextView>();
        view._root = root;
        view._text = text;
        view._symbol = symbol;
        return view;
    });

    /// <summary>The stars a level gave, under the panel's title, which moves up to make room while it shows.</summary>
    static (GameObject Row, Text Amount) BuildRewardRow(CanvasGroup panel)
    {
        var row = UiBuild.Rect("Reward", panel.GameObject.RectTransform);
        row.SizeDelta = new Vector2(320, 140);
        row.AnchoredPosition = new Vector2(0, -95);
        var star = UiBuild.Icon("Star", row, IconArt.Star, new Vector2(140, 140));
        star.RectTransform.AnchorMin = star.RectTransform.AnchorMax = star.RectTransform.Pivot = new Vector2(0, 0.5f);
        var amount = UiBuild.Text("Amount", row, "", 100, Color.White);
        amount.OutlineWidth = 0.08f;
        amount.OutlineColor = new Color(0.2f, 0.16f, 0.25f, 0.85f);
        amount.Alignment = TextAnchor.MiddleLeft;
        amount.RectTransform.AnchorMin = amount.RectTransform.AnchorMax = amount.RectTransform.Pivot = new Vector2(1, 0.5f);
        amount.RectTransform.SizeDelta = new Vector2(170, 130);
        row.GameObject.SetActive(false);
        return (row.GameObject, amount);
    }

    /// <summary>
    /// A centred, opaque card that lets taps through to the board: a soft shadow below it and a darker rim
    /// keep it apart from a pale board, and confetti bursting behind it never shows through.
    /// </summary>
    static CanvasGroup BuildPanel(RectTransform canvas, string name, string titleKey, Color face, Color rim)
    {
        var panel = UiBuild.Rect(name, canvas);
        panel.SizeDelta = new Vector2(820, 420);
        panel.AnchoredPosition = new Vector2(0, 120);
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var shadow = Ui.Panel("Shadow", panel, new Color(0.1f, 0.05f, 0.15f, 0.3f), 72);
        shadow.RectTransform.Stretch(-14, -34, -14, 6);
        var edge = Ui.Panel("Rim", panel, rim, 60);
        edge.RectTransform.Stretch();
        var card = Ui.Panel("Card", panel, face, 54);
        card.RectTransform.Stretch(7, 7, 7, 7);
        foreach (var image in new[] { shadow, edge, card }) image.RaycastTarget = false;
        var label = UiBuild.Text("Title", panel, "", 96, UiPalette.Ink).Localize(titleKey);
        label.RectTransform.Stretch();
        panel.GameObject.SetActive(false);
        return group;
    }
}
