using System.Globalization;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using Olvane.HyperCasual;

namespace Olvane;

/// <summary>
/// The service layer's frame-rate overlay: the average rate, a rate that long frames pull down far more
/// (a power mean of the frame times), and the render size and dpi the service reports; when the debug
/// menu asks, the frame-time percentiles of the last few seconds on a line of their own.
/// </summary>
public sealed class FpsView : Component
{
    public const string TemplatePath = "Olvane/Prefabs/FpsView";

    public Text text = null!;
    public Image plate = null!;
    public float spikePower = 8f;
    public float interpolation = 0.05f;
    SystemService? systemService;
    float frameTime;
    float frameTimePowered;
    string percentileLine = "";

    /// <summary>Frames the percentile line covers.</summary>
    public const int PercentileWindow = 600;

    public bool showPercentiles { get; set; }

    public float FrameTime => frameTime;

    public void Show(SystemService? service)
    {
        systemService = service;
        text.Enabled = plate.Enabled = true;
    }

    public void Hide() => text.Enabled = plate.Enabled = false;

    protected override void Update() => Step(Time.UnscaledDeltaTime);

    /// <summary>One frame of the running averages; public so a test can feed chosen frame times.</summary>
    public void Step(float dt)
    {
        var k = Math.Clamp(interpolation, 0f, 1f);
        var power = spikePower > 0f ? spikePower : 1f;
        frameTime += (dt - frameTime) * k;
        frameTimePowered += (MathF.Pow(dt, power) - frameTimePowered) * k;
        if (!text.Enabled) return;
        var content = string.Format(CultureInfo.InvariantCulture, "AVG: {0:F1}\nSPK: {1:F1}\n{2:F0}x{3:F0} dpi={4}",
            Rate(frameTime), Rate(MathF.Pow(frameTimePowered, 1f / power)),
            systemService?.ScreenWidth ?? 0, systemService?.ScreenHeight ?? 0, systemService?.ScreenDpi ?? 0f);
        if (!showPercentiles)
        {
            text.Content = content;
            return;
        }
        // Sorting a few seconds of frames twice a second is plenty for a readout.
        if (Time.FrameCount % 30 == 0 || percentileLine.Length == 0)
            percentileLine = PercentileLine(EngineHost.Current.FrameStats.Percentiles(PercentileWindow));
        text.Content = content + "\n" + percentileLine;
    }

    /// <summary>The percentile line: median, 95th, 99th and worst frame time in milliseconds.</summary>
    public static string PercentileLine(FramePercentiles p) =>
        string.Format(CultureInfo.InvariantCulture, "MS P50 {0:F1} P95 {1:F1} P99 {2:F1} MAX {3:F1}", p.Median, p.P95, p.P99, p.Worst);

    static float Rate(float seconds) => seconds > 0f ? 1f / seconds : 0f;

    public static readonly Prefab<FpsView> Template = new("FpsView", parent =>
    {
        // Top right, above the debug menu's card: a dark plate keeps the small text legible on any screen,
        // where an outline at this size only blots the letters.
        var rect = Sorvelle.UiBuild.Rect("FpsView", parent!);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new System.Numerics.Vector2(1, 1);
        rect.SizeDelta = new System.Numerics.Vector2(600, 196);
        rect.AnchoredPosition = new System.Numerics.Vector2(-16, -8);
        var view = rect.GameObject.AddComponent<FpsView>();
        view.plate = rect.GameObject.AddComponent<Image>();
        view.plate.Color = new Color(0.1f, 0.08f, 0.14f, 0.72f);
        view.plate.CornerRadius = 24f;
        view.plate.RaycastTarget = false;
        view.plate.Enabled = false;
        var label = Sorvelle.UiBuild.Rect("Text", rect);
        label.Stretch(24, 12, 24, 12);
        view.text = label.GameObject.AddComponent<Text>();
        view.text.FontSize = 38f;
        view.text.Color = Color.White;
        view.text.Alignment = TextAnchor.UpperLeft;
        view.text.RaycastTarget = false;
        view.text.Enabled = false;
        return view;
    });
}
