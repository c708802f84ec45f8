/*
 * Tags a PointerInput as press, move, release or wheel scroll.
 */
namespace BlobMerge.Engine.UI;

public enum PointerAction
{
    Down,
    Move,
    Up,
    Scroll,
}
