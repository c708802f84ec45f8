using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace Sorvelle;

/// <summary>The town camera as the pan-and-zoom control sees it: its place in its own screen plane and its half height.</summary>
public sealed class TownCameraRig : IPanZoomTarget
{
    readonly Camera _camera;

    public TownCameraRig(Camera camera) => _camera = camera;

    public Vector3 Position
    {
        get
        {
            var t = _camera.Transform;
            var p = t.Position;
            return new Vector3(Vector3.Dot(p, t.Right), Vector3.Dot(p, t.Up), 0);
        }
        set
        {
            var t = _camera.Transform;
            var depth = Vector3.Dot(t.Position, t.Forward);
            t.Position = t.Right * value.X + t.Up * value.Y + t.Forward * depth;
        }
    }

    public float OrthographicSize
    {
        get => _camera.OrthographicSize;
        set => _camera.OrthographicSize = value;
    }
}
