/*
 * Receives presses; Button starts its shrink here and ignores the press while it can't interact.
 */
namespace BlobMerge.Engine.UI;

public interface IPointerDownHandler { void OnPointerDown(PointerEventData data); }
