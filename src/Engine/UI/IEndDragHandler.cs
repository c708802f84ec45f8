/*
 * Receives the end of a drag, where state kept since its beginning can be released.
 */
namespace BlobMerge.Engine.UI;

public interface IEndDragHandler { void OnEndDrag(PointerEventData data); }
