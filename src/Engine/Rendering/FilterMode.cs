/*
 * Selects a render target's sampling; LowResolutionPass requests Point for its target.
 */
namespace BlobMerge.Engine;

public enum FilterMode
{
    Point,
    Bilinear,
}
