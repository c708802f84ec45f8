using System.Globalization;
using BlobMerge.Engine;

namespace Olvane.HyperCasual;

public partial class SystemService
{
    const float FastFps = 55f;
    const float SlowFps = 24f;
    /// <summary>A window being dragged to a new size settles before the render size follows it.</summary>
    const float ResizeSettleSeconds = 0.25f;

    float _resizeSettle;

    public float renderScale { get; private set; } = 1f;

    /// <summary>The quality step in use. On the desktop its sample count is recorded, not applied: the game draws without multisampling.</summary>
    public RenderPipelineAsset? activeRenderPipelineAsset { get; private set; }

    public int ScreenWidth => (int)MathF.Ceiling(renderScale * physicalWidth);
    public int ScreenHeight => (int)MathF.Ceiling(renderScale * physicalHeight);
    public float ScreenDpi => EffectiveDpi * renderScale;

    /// <summary>A screen that reports no dpi (common on desktops) counts as having the default one, which gives scale 1.</summary>
    float EffectiveDpi => physicalDpi > 0 && float.IsFinite(physicalDpi) ? physicalDpi : resolutionSettings.defaultRenderDpi;

    /// <summary>Applies a dpi and multisample count; answers the dpi in effect.</summary>
    public float UpdateResolution(float dpi, int msaa) => UpdateResolution(dpi, msaa, neverLarger: false);

    /// <summary>
    /// As <see cref="UpdateResolution(float, int)"/>; with <paramref name="neverLarger"/> the render size
    /// does not grow past the current one (the launch scene draws below the computed size, and a step
    /// meant to lower the quality must not raise it). The answered dpi is the computed one either way.
    /// </summary>
    float UpdateResolution(float dpi, int msaa, bool neverLarger)
    {
        var screenDpi = EffectiveDpi;
        var minVmin = resolutionSettings.minVmin;
        var scale = dpi / screenDpi;
        if (!float.IsFinite(scale) || scale <= 0) scale = 1;
        var rw = scale * physicalWidth;
        var rh = scale * physicalHeight;
        if (rw < rh && rw < minVmin)
        {
            scale = (float)minVmin / physicalWidth;
            rw = minVmin;
            rh = scale * physicalHeight;
        }
        else if (rh <= rw && rh < minVmin)
        {
            scale = (float)minVmin / physicalHeight;
            rh = minVmin;
            rw = scale * physicalWidth;
        }
        renderScale = MathF.Min(scale, 1f);
        var computedScale = renderScale;
        var device = EngineHost.Current.Device;
        if (neverLarger && physicalWidth > 0 && physicalHeight > 0 && device.RenderWidth > 0 && device.RenderHeight > 0
            && (ScreenWidth > device.RenderWidth || ScreenHeight > device.RenderHeight))
            renderScale = MathF.Min((float)device.RenderWidth / physicalWidth, (float)device.RenderHeight / physicalHeight);

        var index = ChooseAsset(MathF.Max(rw, rh));
        var asset = index >= 0 ? resolutionSettings.renderPipelineAssets[index] : null;
        Log.Info("SetReso: physicalDpi=" + F(physicalDpi) + " settingDpi=" + F(dpi) + " " + physicalWidth.ToString(CultureInfo.InvariantCulture)
                 + "x" + physicalHeight.ToString(CultureInfo.InvariantCulture) + " scale=" + F(renderScale)
                 + " shadow=" + (asset?.mainLightShadowmapResolution ?? 0).ToString(CultureInfo.InvariantCulture)
                 + " msaa=" + msaa.ToString(CultureInfo.InvariantCulture) + " index=" + index.ToString(CultureInfo.InvariantCulture));
        if (asset is not null)
        {
            asset.msaaSampleCount = msaa is 1 or 2 or 4 ? msaa : 1;
            asset.renderScale = 1f;
            activeRenderPipelineAsset = asset;
        }
        else Log.Error("SetReso: no render pipeline asset to choose from; the quality step is left as it is.");

        // A minimised window reports no size: keep the render size until it has one again.
        if (physicalWidth > 0 && physicalHeight > 0)
            device.SetResolution(ScreenWidth, ScreenHeight, true);
        return screenDpi * computedScale;
    }

    /// <summary>
    /// A desktop window can change size after start-up: once the new size has held for a moment, it
    /// becomes the physical size and the stored dpi is applied to it, so the render target keeps matching
    /// the window. A minimised window keeps the last size.
    /// </summary>
    void FollowWindowSize()
    {
        var device = EngineHost.Current.Device;
        if (_saveData is null || _inSuspend || (device.ScreenWidth == physicalWidth && device.ScreenHeight == physicalHeight))
        {
            _resizeSettle = 0;
            return;
        }
        if ((_resizeSettle += Time.UnscaledDeltaTime) < ResizeSettleSeconds) return;
        _resizeSettle = 0;
        physicalWidth = device.ScreenWidth;
        physicalHeight = device.ScreenHeight;
        UpdateResolution(_saveData.renderDpi, _saveData.msaa);
    }

    /// <summary>The asset with the smallest shadow map strictly above <paramref name="m"/>, else the largest; the first on ties.</summary>
    int ChooseAsset(float m)
    {
        var assets = resolutionSettings.renderPipelineAssets;
        int above = -1, largest = -1;
        for (var i = 0; i < assets.Length; i++)
        {
            var r = assets[i].mainLightShadowmapResolution;
            if (r > m && (above < 0 || r < assets[above].mainLightShadowmapResolution)) above = i;
            if (largest < 0 || r > assets[largest].mainLightShadowmapResolution) largest = i;
        }
        return above >= 0 ? above : largest;
    }

    /// <summary>Nudges quality after a level from its average frame time in milliseconds: one of dpi or multisampling moves per call.</summary>
    public void TryChangeResolution(double avgFrameTime)
    {
        if (_saveData is null) return;
        var fps = 1000 / avgFrameTime;
        var oldDpi = _saveData.renderDpi;
        var oldMsaa = _saveData.msaa;
        var dpi = oldDpi;
        var msaa = oldMsaa;
        if (fps > FastFps)
        {
            if (oldDpi >= EffectiveDpi)
            {
                if (msaa is 1 or 2) msaa *= 2;
            }
            else dpi = oldDpi * 1.1f;
        }
        else if (msaa is 4 or 2) msaa /= 2;
        else if (fps < SlowFps) dpi = oldDpi * 0.9f;

        Log.Info("TryChangeReso: " + fps.ToString("F2", CultureInfo.InvariantCulture) + " dpi: " + F(oldDpi) + " -> " + F(dpi)
                 + " msaa: " + oldMsaa.ToString(CultureInfo.InvariantCulture) + " -> " + msaa.ToString(CultureInfo.InvariantCulture));
        if (dpi == oldDpi && msaa == oldMsaa) return;
        _saveData.renderDpi = UpdateResolution(dpi, msaa, neverLarger: dpi < oldDpi || msaa < oldMsaa);
        _saveData.msaa = msaa;
        Save();
    }

    static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
}
