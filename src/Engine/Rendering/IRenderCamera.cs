using System.Numerics;

namespace BlobMerge.Engine;

/// <summary>
/// What the world pass needs from a camera. Matrices follow System.Numerics (row vectors:
/// clip = world · View · Projection); clip space is x right, y up.
/// </summary>
public interface IRenderCamera
{
    Matrix4x4 ViewMatrix { get; }
    Matrix4x4 ProjectionMatrix { get; }
    Color BackgroundColor { get; }

    /// <summary>Cameras draw in increasing depth; the first one clears the frame.</summary>
    int Depth => 0;

    bool IsRendering => true;

    /// <summary>Render passes marked for post-processing skip cameras without it.</summary>
    bool PostProcessing => true;
}
