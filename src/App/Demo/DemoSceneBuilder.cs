/*
 * Builds a scene that uses each kind of drawing once, with known colours at known places. Register
 * hands Build to the host's scene list; Build sets up the view, then the world shapes, then the
 * overlay. Probes lists points of the frame with the colour expected there, so positions, colours
 * and the view's height are tied to it: whoever moves or recolours a probed shape must keep its
 * entry in step. U and V turn world positions into the fractions that Probes uses.
 */
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace BlobMerge.App.Demo;

/// <summary>
/// The start screen while the game itself is not there: world shapes (a mesh, a sprite, a line, a
/// particle effect and a low-resolution layer) under an overlay with a header, colour-run text, an
/// image and a button that counts its clicks. Escape quits.
/// </summary>
public static class DemoSceneBuilder
{
    /// <summary>
    /// Boot loads the scene by this name when --demo is given.
    /// </summary>
    public const string Name = "Demo";
    const float HalfHeight = 8f;

    /// <summary>
    /// The shapes and Probes read the same fields, so a new colour reaches both. They must stay
    /// above Probes, because static initialisers run in textual order.
    /// </summary>
    public static readonly Color Cream = Color.ParseHex("#FFF4E0");
    public static readonly Color Coral = Color.ParseHex("#FF6B6B");
    public static readonly Color Mint = Color.ParseHex("#4CD4A0");
    public static readonly Color Lemon = Color.ParseHex("#F9D65C");
    public static readonly Color Sky = Color.ParseHex("#4DB8FF");
    public static readonly Color Violet = Color.ParseHex("#9B7BFF");
    public static readonly Color Amber = Color.ParseHex("#FFB347");
    public static readonly Color Pink = Color.ParseHex("#FF7EC7");
    static readonly Color Ink = Color.ParseHex("#2B2440");

    /// <summary>Points of the frame (fractions, origin bottom-left) and the colour drawn there.</summary>
    public static readonly IReadOnlyList<(string What, float U, float V, Color Expected)> Probes =
    [
        ("background", 0.5f, 0.58f, Cream),
        ("mesh hexagon", U(-2.2f), V(2f), Coral),
        ("sprite disc", U(2.2f), V(2f), Mint),
        ("low-resolution disc", U(-2.2f), V(-3.2f), Lemon),
        ("header panel", 0.1f, 0.92f, Violet),
        ("button", 0.5f, 0.12f, Sky),
        ("gradient image", 0.2f, 0.12f, Color.Lerp(Amber, Pink, 0.5f)),
    ];

    /// <summary>
    /// Assumes a 9:16 portrait frame centred on the world's origin: 2 * 8 * 9 / 16 = 9 units wide,
    /// so x = -2.2 gives about 0.256. At another aspect ratio the world probes miss their
    /// horizontal place.
    /// </summary>
    static float U(float worldX) => worldX / (2 * HalfHeight * 9f / 16f) + 0.5f;
    /// <summary>
    /// The frame is 16 units high, so y = 2 gives 0.625 and y = -3.2 gives 0.3.
    /// </summary>
    static float V(float worldY) => worldY / (2 * HalfHeight) + 0.5f;

    /// <summary>
    /// Boot registers the scene on every run, whether or not it is the one loaded.
    /// </summary>
    public static void Register(EngineHost host) => host.Scenes.Register(Name, Build);

    static void Build()
    {
        var host = EngineHost.Current;
        var view = new GameObject("View").AddComponent<DemoView>();
        // The same constant feeds U and V, which keeps the probes on the shapes when the zoom
        // changes.
        view.HalfHeight = HalfHeight;
        view.BackgroundColor = Cream;

        BuildWorld(host);
        BuildOverlay(host);
        UiSystem.For(host).BackRequested += () => host.Quit();
    }

    /// <summary>
    /// The hexagon, the sprite disc and the low-resolution disc are centred on their probes' world
    /// points. The line and the confetti have no probe.
    /// </summary>
    static void BuildWorld(EngineHost host)
    {
        var hexagon = new GameObject("Hexagon");
        hexagon.Transform.LocalPosition = new Vector3(-2.2f, 2f, 0);
        // Six segments make the hexagon; the low-resolution disc below uses the same call with 40
        // to look round.
        hexagon.AddComponent<MeshFilter>().Mesh = Shapes.Disc(1.3f, 6, Coral);
        hexagon.AddComponent<MeshRenderer>();
        hexagon.AddComponent<Spin>().DegreesPerSecond = 20;

        var disc = new GameObject("Disc");
        disc.Transform.LocalPosition = new Vector3(2.2f, 2f, 0);
        // At 29 pixels to a unit, 64 pixels span about 2.2 units, close to the low-resolution
        // disc's width of twice 1.1.
        disc.AddComponent<SpriteRenderer>().Sprite = new Sprite(Shapes.SoftCircle(64, Mint), pixelsPerUnit: 29f);

        var line = new GameObject("Line").AddComponent<LineRenderer>();
        line.StartWidth = 0.35f;
        line.EndWidth = 0.12f;
        line.StartColor = Sky;
        line.EndColor = Violet;
        var points = new Vector3[24];
        for (var i = 0; i < points.Length; i++)
        {
            // Dividing by Length - 1 puts the ends exactly at -3.6 and 3.6, inside the 9-unit
            // frame. The product with 7.2f comes first, so the division is not an integer one.
            var x = -3.6f + 7.2f * i / (points.Length - 1);
            // The wave swings 0.5 around -0.6, between the upper and the lower row of shapes.
            points[i] = new Vector3(x, -0.6f + 0.5f * MathF.Sin(x * 1.3f), 0);
        }
        line.SetPositions(points);
        line.SortingOrder = 1;

        var fx = new GameObject("Confetti");
        fx.Transform.LocalPosition = new Vector3(2.2f, -3.2f, 0);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.StartColor = Amber;
        ps.StartSize = 0.35f;
        ps.StartLifetime = 1.2f;
        ps.StartSpeed = 1.6f;
        ps.ShapeRadius = 0.3f;
        ps.Looping = true;
        // Half the particle lifetime of 1.2, so a looped burst starts while the one before it is
        // still visible.
        ps.Duration = 0.6f;
        ps.Bursts.Add(new ParticleBurst(0, 14));
        ps.PlayOnAwake = true;

        var lowRes = new GameObject("LowResDisc");
        lowRes.Transform.LocalPosition = new Vector3(-2.2f, -3.2f, 0);
        lowRes.AddComponent<MeshFilter>().Mesh = Shapes.Disc(1.1f, 40, Lemon);
        var shader = Shader.Find("Engine/LowResShape");
        var composite = Shader.Find("Engine/Composite");
        // This step comes last in BuildWorld, so leaving here loses only the low-resolution disc;
        // Build still goes on to the overlay.
        if (shader is null || composite is null)
        {
            host.Log.Error("The low-resolution demonstration shaders are missing from content/Shaders/Engine.");
            return;
        }
        lowRes.AddComponent<MeshRenderer>().SharedMaterial = new Material(shader);
        // The disc needs both halves: its own material draws it, and this pass, at an eighth of
        // the resolution, puts it into the frame with the composite material.
        RenderWorld.For(host).AddPass(new LowResolutionPass("LowRes", "_LowResTexture")
        {
            Scale = 0.125f,
            CompositeMaterial = new Material(composite),
        });
    }

    /// <summary>
    /// Everything hangs under the canvas root. Anchors are fractions of the parent from the bottom
    /// left, as in Probes, while sizes and offsets are in canvas units.
    /// </summary>
    static void BuildOverlay(EngineHost host)
    {
        var canvasObject = GameObject.CreateUi("Canvas");
        canvasObject.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        var canvas = canvasObject.AddComponent<Canvas>();
        var root = canvas.Transform;

        var header = Ui.Panel("Header", root, Violet, cornerRadius: 48);
        header.RectTransform.AnchorMin = new Vector2(0, 1);
        header.RectTransform.AnchorMax = new Vector2(1, 1);
        header.RectTransform.Pivot = new Vector2(0.5f, 1);
        // The anchors span the full width, so -48 is a difference: 24 units of margin on each
        // side. With the pivot on the top edge, the offset of -24 below leaves the same gap above.
        header.RectTransform.SizeDelta = new Vector2(-48, 260);
        header.RectTransform.AnchoredPosition = new Vector2(0, -24);
        header.RaycastTarget = false;
        var title = Ui.Label("Title", header.Transform, "BlobMerge", 96, Color.White);
        title.RectTransform.Stretch();
        title.OutlineWidth = 0.08f;
        title.OutlineColor = Ink;

        // The two colour tags repeat the hex values of Coral and Sky by hand; they do not follow a
        // change of those fields.
        var runs = Ui.Label("Hint", root, "Tap <color=#FF6B6B>coral</color> and <color=#4DB8FF>sky</color>\nbubbles to merge them", 60, Ink);
        runs.RectTransform.AnchorMin = runs.RectTransform.AnchorMax = new Vector2(0.5f, 0.78f);
        runs.RectTransform.SizeDelta = new Vector2(1000, 160);

        var gradient = GameObject.CreateUi("Gradient", root).AddComponent<Image>();
        gradient.Sprite = new Sprite(Shapes.VerticalGradient(64, Amber, Pink));
        // Anchored on its probe's point, so the probe reads the middle of the gradient, where
        // Amber and Pink mix half and half.
        gradient.RectTransform.AnchorMin = gradient.RectTransform.AnchorMax = new Vector2(0.2f, 0.12f);
        gradient.RectTransform.SizeDelta = new Vector2(200, 200);
        gradient.RaycastTarget = false;

        var button = Ui.Panel("PlayButton", root, Sky, cornerRadius: 80);
        // The button's probe is at 0.5, left of this centre, to read plain Sky and not the white
        // label.
        button.RectTransform.AnchorMin = button.RectTransform.AnchorMax = new Vector2(0.65f, 0.12f);
        button.RectTransform.SizeDelta = new Vector2(420, 160);
        var label = Ui.Label("Label", button.Transform, "Play", 64, Color.White);
        label.RectTransform.Stretch();
        label.OutlineWidth = 0.08f;
        label.OutlineColor = Ink;

        var counter = Ui.Label("Clicks", root, "Clicks: 0", 48, Ink);
        counter.RectTransform.AnchorMin = counter.RectTransform.AnchorMax = new Vector2(0.65f, 0.04f);
        counter.RectTransform.SizeDelta = new Vector2(420, 80);
        // Captured by the click handler, so the count lives as long as the listener and starts at
        // zero each time the scene is built.
        var clicks = 0;
        var b = button.GameObject.AddComponent<Button>();
        b.OnClick.AddListener(() =>
        {
            clicks++;
            counter.Content = $"Clicks: {clicks}";
            host.Log.Info($"Play clicked ({clicks})");
        });
    }
}
