/*
 * Gives render pass tests a camera with identity matrices whose false PostProcessing flag lets
 * them check that the mix is skipped.
 */
using System.Numerics;
using BlobMerge.Engine;

namespace BlobMerge.Game.Tests.Presentation;

/// <summary>A camera without post-processing.</summary>
sealed class PlainCamera : IRenderCamera
{
    public Matrix4x4 ViewMatrix => Matrix4x4.Identity;
    public Matrix4x4 ProjectionMatrix => Matrix4x4.Identity;
    public Color BackgroundColor => Color.Black;
    public bool PostProcessing => false;
}
