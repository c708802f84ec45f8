/*
 * Receives releases; Button springs back only if it took the press, even when disabled since.
 */
namespace BlobMerge.Engine.UI;

public interface IPointerUpHandler { void OnPointerUp(PointerEventData data); }
