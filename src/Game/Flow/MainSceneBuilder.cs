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

    /// <summary>How many headers the scene carries: one per test group of the header.</summary>
    public const int HeaderCount = 3;

    public static void Build() => Build(HeaderCount);

    /// <summary>The scene with only the first <paramref name="headers"/> headers, as an older scene has them.</summary>
    public static void Build(int headers)
    {
        var vc = BuildBoard(headers);
        var sceneObject = new GameObject("GameScene");
        var scene = sceneObject.AddComponent(new GameScene { _viewController = vc });
        sceneObject.AddComponent(new PauseController { _gameScene = scene, _panel = PausePanel.Build() });
        BoardKeys.Build(vc._uiViews, scene);
    }

    /// <summary>The board as it is played: camera, walls, backdrop, effects, the canvas with its labels and headers.</summary>
    public static ViewController BuildBoard(int headers = HeaderCount)
    {
        var vcObject = new GameObject("ViewController");
        var camera = BuildCamera();
        // The board's routines step per frame; a pause must hold them, not only their scaled waits.
        var levelRoot = new GameObject("LevelRoot") { PausesWithClock = true };
        var fxRoot = new GameObject("FxRoot") { PausesWithClock = true };
        var wallMaterial = ShadedMaterials.Wall("Wall");
        BuildWalls(wallMaterial);
        var (background, pastel, white) = BuildBackground();
        var views = new ViewController.GameViews
        {
            _camera = camera,
            _levelRoot = levelRoot,
            _fxRoot = fxRoot,
            _wallMaterial = wallMaterial,
            _backgroundRenderer = background,
            _backgroundPastelMaterial = pastel,
            _backgroundWhiteMaterial = white,
            _completeFx = BuildCompleteFx(fxRoot.Transform),
            _mergeEffect = BuildMergeEffect(fxRoot.Transform),
            _debugLevelView = new GameObject("DebugLevelView").AddComponent<DebugLevelView>(),
        };

        var audio = new GameObject("Environments").AddComponent<AudioSource>();
        var (ui, gameHeaders) = BuildUi(headers);
        var vc = vcObject.AddComponent(new ViewController
        {
            _gameViews = views,
            _uiViews = ui,
            _environments = new ViewController.Environments { _audioSource = audio },
            _gameHeaders = gameHeaders,
        });
        return vc;
    }

    static CameraView BuildCamera()
    {
        var go = new GameObject("Main Camera");
        go.Transform.Position = CameraPosition;
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = CameraOrthographicSize;
        camera.BackgroundColor = new Color(0.97f, 0.95f, 0.99f);
        return go.AddComponent(new CameraView { _main = camera, _shakeRoot = go.Transform });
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
    static (MeshRenderer Renderer, Material Pastel, Material White) BuildBackground()
    {
        var go = new GameObject("Background");
        go.Transform.Position = new Vector3(CameraPosition.X, CameraPosition.Y, 5f);
        var height = 2 * CameraOrthographicSize + 2;
        go.AddComponent<MeshFilter>().Mesh = BoardMeshes.Gradient(new Vector2(height, height),
            Color.ParseHex("#FFF4E0"), Color.ParseHex("#ECE6FF"));
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SortingOrder = -100;
        return (renderer, Material.Unlit("BackgroundPastel"), Material.Unlit("BackgroundWhite", new Color(0.97f, 0.97f, 0.98f)));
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
        return go.AddComponent(new ParticleSystemMaterialController { _mainParticleSystem = ps, _particleSystems = [ps] });
    }

    static (ViewController.UiViews Ui, GameHeader[] Headers) BuildUi(int headerCount)
    {
        var canvasGo = UiBuild.Canvas("Canvas", UiLayer.Screen);
        var canvas = canvasGo.RectTransform;

        var input = UiBuild.Rect("PlayerInput", canvas);
        input.Stretch();
        input.GameObject.AddComponent<RaycastArea>();
        var playerInput = input.GameObject.AddComponent<ScreenInputPoller>();

        var labelsRoot = UiBuild.Rect("BallNumbers", canvas);
        labelsRoot.Stretch();
        var numbers = labelsRoot.GameObject.AddComponent(new BallNumbersView { _root = labelsRoot, _ballTextTemplate = NumberLabelTemplate });
        var firstTapHint = FirstTapHint.Build(canvas);

        var complete = BuildPanel(canvas, "LevelCompleteView", "board.level_complete", DialogKit.Card, Color.ParseHex("#E9C98F"));
        var failed = BuildPanel(canvas, "LevelFailedView", "board.try_again", Color.ParseHex("#EEF2FF"), Color.ParseHex("#A9B6DA"));
        var (rewardRow, rewardText) = BuildRewardRow(complete);
        var ui = new ViewController.UiViews
        {
            _canvasRoot = canvasGo,
            _playerInput = playerInput,
            _ballNumbersView = numbers,
            _firstTapHint = firstTapHint,
            _levelCompleteView = complete,
            _levelFailedView = failed,
            _levelRewardRow = rewardRow,
            _levelRewardText = rewardText,
        };

        var headers = new GameHeader[headerCount];
        for (var i = 0; i < headerCount; i++) headers[i] = HeaderBuilder.Build(canvas, i);
        BuildSaveFailureNotice(canvas);
        return (ui, headers);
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
        notice.GameObject.AddComponent(new SaveFailureNotice { _panel = panel.GameObject });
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
        return go.AddComponent(new BallNumberTextView { _root = root, _text = text, _symbol = symbol });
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
