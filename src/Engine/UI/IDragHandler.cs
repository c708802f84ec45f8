/*
 * Receives a drag's moves through the pointer's event data, returning nothing to the caller.
 */
namespace BlobMerge.Engine.UI;

public interface IDragHandler { void OnDrag(PointerEventData data); }
