/*
 * Receives scrolling as an event, whereas PanAndZoomControl polls the UI system's unhandled scroll
 * in its update.
 */
namespace BlobMerge.Engine.UI;

public interface IScrollHandler { void OnScroll(PointerEventData data); }
