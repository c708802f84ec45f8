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
