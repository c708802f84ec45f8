/*
 * Lets a component act as a camera by passing the render world's questions on to an orthographic
 * view it owns. Enabling adds it to the render world and disabling removes it.
 */
using System.Numerics;
using BlobMerge.Engine;

namespace BlobMerge.App.Demo;

/// <summary>The demonstration's fixed orthographic view, registered with the render world while enabled.</summary>
sealed class DemoView : Component, IRenderCamera
{
    readonly OrthographicRenderView _view = new();

    public float HalfHeight
    {
        get => _view.HalfHeight;
        set => _view.HalfHeight = value;
    }

    public Color BackgroundColor
    {
        get => _view.BackgroundColor;
        set => _view.BackgroundColor = value;
    }

    public Matrix4x4 ViewMatrix => _view.ViewMatrix;

    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            // The aspect is refreshed on each read, so a resized frame is followed without an
            // event. The float cast avoids integer division (1080 / 1920 gives 0.5625), and
            // Math.Max prevents division by zero at height 0.
            var d = EngineHost.Current.Device;
            _view.Aspect = d.RenderWidth / (float)Math.Max(1, d.RenderHeight);
            return _view.ProjectionMatrix;
        }
    }

    protected override void OnEnable() => RenderWorld.For(EngineHost.Current).AddCamera(this);
    protected override void OnDisable() => RenderWorld.For(EngineHost.Current).RemoveCamera(this);
}
