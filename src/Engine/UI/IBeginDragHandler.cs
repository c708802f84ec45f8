/*
 * Receives the start of a drag, apart from its moves and end.
 */
namespace BlobMerge.Engine.UI;

public interface IBeginDragHandler { void OnBeginDrag(PointerEventData data); }
