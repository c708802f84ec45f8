using System.Numerics;

namespace BlobMerge.Engine;

/// <summary>
/// A view into the world from its object's position along its forward (+z) axis, x to the right and
/// y up. Screen points are pixels of the current render size, origin bottom-left, y up. The aspect
/// follows the render size. Scale on the camera's transform is ignored.
/// </summary>
public sealed class Camera : Component, IRenderCamera
{
    float _fieldOfView = 60f;
    float _orthographicSize = 5f;
    float _near = 0.3f;
    float _far = 1000f;

    /// <summary>The first enabled main camera of the running host, in the order they were enabled.</summary>
    public static Camera? Main
    {
        get
        {
            if (EngineHost.Running is not { } host) return null;
            var enabled = EnabledCameras.Of(host);
            for (var i = 0; i < enabled.Count; i++)
                if (enabled[i] is { IsMainCamera: true, IsActiveAndEnabled: true } c) return c;
            return null;
        }
    }

    /// <summary>Whether <see cref="Main"/> may return this camera (UI or effect cameras turn it off).</summary>
    public bool IsMainCamera { get; set; } = true;

    public bool Orthographic { get; set; }

    /// <summary>Vertical field of view in degrees (perspective), kept within (0, 179].</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(float.IsNaN(value) ? 60f : value, 1e-3f, 179f);
    }

    /// <summary>Half the view height in world units (orthographic).</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = value > 1e-5f ? value : 1e-5f;
    }

    public float NearClipPlane
    {
        get => _near;
        set => _near = value;
    }

    public float FarClipPlane
    {
        get => _far;
        set => _far = value;
    }

    /// <summary>Clear colour of the camera's image.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>Cameras draw in increasing depth; the first clears the frame.</summary>
    public int Depth { get; set; }

    /// <summary>Passes marked for post-processing (the blob mix) run only on cameras with it on.</summary>
    public bool PostProcessing { get; set; } = true;

    bool IRenderCamera.IsRendering => IsActiveAndEnabled;

    public int PixelWidth => GameObject.Host.Device.RenderWidth;
    public int PixelHeight => GameObject.Host.Device.RenderHeight;
    public float Aspect => PixelWidth / (float)PixelHeight;

    /// <summary>World to view space, right-handed with the camera looking down −z (System.Numerics row vectors).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var pose = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(pose, out var worldToCamera);
            return worldToCamera * Matrix4x4.CreateScale(1, 1, -1);
        }
    }

    /// <summary>View to clip space (System.Numerics conventions: depth 0 at the near plane, 1 at the far plane).</summary>
    public Matrix4x4 ProjectionMatrix => Orthographic
        ? Matrix4x4.CreateOrthographic(2 * _orthographicSize * Aspect, 2 * _orthographicSize, _near, _far)
        : Matrix4x4.CreatePerspectiveFieldOfView(FieldOfViewRadians, Aspect, _near, _far);

    float FieldOfViewRadians => _fieldOfView * MathF.PI / 180f;
    float TanHalfFov => MathF.Tan(FieldOfViewRadians / 2);

    /// <summary>The ray from the near plane through a screen point (its z is ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screenPoint)
    {
        var (x, y) = ToViewport(screenPoint);
        var t = Transform;
        var rotation = t.Rotation;
        if (Orthographic)
        {
            var offset = new Vector3(x * _orthographicSize * Aspect, y * _orthographicSize, _near);
            return new Ray(t.Position + Vector3.Transform(offset, rotation), Vector3.Transform(Vector3.UnitZ, rotation));
        }
        var through = new Vector3(x * TanHalfFov * Aspect, y * TanHalfFov, 1f);
        return new Ray(t.Position + Vector3.Transform(through * _near, rotation), Vector3.Transform(through, rotation));
    }

    /// <summary>Pixels x and y of a world point, and z its depth in front of the camera in world units.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var t = Transform;
        var local = Vector3.Transform(world - t.Position, Quaternion.Inverse(t.Rotation));
        float x, y;
        if (Orthographic)
        {
            x = local.X / (_orthographicSize * Aspect);
            y = local.Y / _orthographicSize;
        }
        else
        {
            var depth = MathF.Abs(local.Z) > 1e-12f ? local.Z : 1e-12f;
            x = local.X / (depth * TanHalfFov * Aspect);
            y = local.Y / (depth * TanHalfFov);
        }
        return new Vector3((x + 1) * 0.5f * PixelWidth, (y + 1) * 0.5f * PixelHeight, local.Z);
    }

    /// <summary>The world point at a screen point's pixels and depth z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var (x, y) = ToViewport(screenPoint);
        var t = Transform;
        var local = Orthographic
            ? new Vector3(x * _orthographicSize * Aspect, y * _orthographicSize, screenPoint.Z)
            : new Vector3(x * TanHalfFov * Aspect * screenPoint.Z, y * TanHalfFov * screenPoint.Z, screenPoint.Z);
        return t.Position + Vector3.Transform(local, t.Rotation);
    }

    /// <summary>Pixels to −1…1 across the render size.</summary>
    (float X, float Y) ToViewport(Vector3 screenPoint) =>
        (screenPoint.X / PixelWidth * 2 - 1, screenPoint.Y / PixelHeight * 2 - 1);

    protected internal override void OnEnable()
    {
        var enabled = EnabledCameras.Of(GameObject.Host);
        if (!enabled.Contains(this)) enabled.Add(this);
        RenderWorld.For(GameObject.Host).AddCamera(this);
    }

    protected internal override void OnDisable()
    {
        EnabledCameras.Of(GameObject.Host).Remove(this);
        RenderWorld.For(GameObject.Host).RemoveCamera(this);
    }
}
