using System.Numerics;

namespace BlobMerge.Engine;

/// <summary>
/// A fixed orthographic view for tools, tests and demonstrations that have no scene camera: centre,
/// half height in world units and the aspect of the frame.
/// </summary>
public sealed class OrthographicRenderView : IRenderCamera
{
    public Vector2 Center { get; set; }
    public float HalfHeight { get; set; } = 5f;
    public float Aspect { get; set; } = 9f / 16f;
    public Color BackgroundColor { get; set; } = Color.Black;

    public Matrix4x4 ViewMatrix => Matrix4x4.CreateTranslation(-Center.X, -Center.Y, 0);

    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreateOrthographic(2 * HalfHeight * Aspect, 2 * HalfHeight, -1000f, 1000f);
}
