using System.Numerics;

namespace BlobMerge.Engine.UI;

/// <summary>
/// What the pan-and-zoom control moves: an orthographic view's position in its own screen plane (x
/// right, y up, in world units) and its half height.
/// </summary>
public interface IPanZoomTarget
{
    Vector3 Position { get; set; }
    float OrthographicSize { get; set; }
}
