/*
 * Receives clicks; Button checks again here that it may interact, since that can change after the
 * press.
 */
namespace BlobMerge.Engine.UI;

public interface IPointerClickHandler { void OnPointerClick(PointerEventData data); }
