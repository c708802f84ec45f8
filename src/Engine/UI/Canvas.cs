using System.Numerics;

namespace BlobMerge.Engine.UI;

/// <summary>
/// A screen-space overlay: its root rect covers the render resolution, so world positions under it are
/// screen pixels (origin bottom-left, y up). Canvases draw by sort order, children by sibling order.
/// A <see cref="CanvasScaler"/> on the same object scales the root so children can use reference units.
/// </summary>
public sealed class Canvas : Component
{
    int _sortOrder;

    public int SortOrder
    {
        get => _sortOrder;
        set { _sortOrder = value; UiSystem.For(GameObject.Host).MarkCanvasOrderDirty(); }
    }

    /// <summary>The canvas units per screen pixel inverse: children's sizes are multiplied by it on screen.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    public RectTransform RectTransform => GameObject.RectTransform;

    protected internal override void OnEnable()
    {
        UiSystem.For(GameObject.Host).AddCanvas(this);
        FitScreen();
    }

    protected internal override void OnDisable() => UiSystem.For(GameObject.Host).RemoveCanvas(this);

    /// <summary>Sizes the root to the render resolution, scaled by the canvas scaler when present.</summary>
    public void FitScreen()
    {
        var device = GameObject.Host.Device;
        var screen = new Vector2(device.RenderWidth, device.RenderHeight);
        var scale = GetComponent<CanvasScaler>()?.ScaleFor(screen) ?? 1f;
        var rt = RectTransform;
        if (scale == ScaleFactor && rt.SizeDelta == screen / scale && rt.Parent is null) return;
        ScaleFactor = scale;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f);
        rt.SizeDelta = screen / scale;
        rt.LocalScale = new Vector3(scale, scale, 1);
        rt.LocalPosition = new Vector3(screen / 2, 0);
    }
}

/// <summary>
/// Scales a canvas from a reference resolution: the scale blends (logarithmically) between the width
/// ratio and the height ratio by <see cref="MatchWidthOrHeight"/> (0 width, 1 height).
/// </summary>
public sealed class CanvasScaler : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);
    public float MatchWidthOrHeight { get; set; }

    public float ScaleFor(Vector2 screen)
    {
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        var logW = MathF.Log2(screen.X / ReferenceResolution.X);
        var logH = MathF.Log2(screen.Y / ReferenceResolution.Y);
        return MathF.Pow(2, logW + (logH - logW) * match);
    }
}

/// <summary>One alpha for every graphic below it, and whether they catch the pointer.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool BlocksRaycasts { get; set; } = true;
    public bool Interactable { get; set; } = true;

    /// <summary>Stops the alpha and flags of groups above this one from applying.</summary>
    public bool IgnoreParentGroups { get; set; }
}
