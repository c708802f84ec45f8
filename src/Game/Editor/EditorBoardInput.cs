/*
 * Forwards the pointer events on the board to the editor as three calls, press, drag and release,
 * passing on only the position.
 */
using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace Sorvelle;

/// <summary>Hands presses and drags on the editor's board to the editor.</summary>
public sealed class EditorBoardInput : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerUpHandler
{
    public required LevelEditor _editor { get; init; }

    public void OnPointerDown(PointerEventData data) => _editor.PointerDown(data.Position);
    public void OnBeginDrag(PointerEventData data) => _editor.PointerDrag(data.Position);
    public void OnDrag(PointerEventData data) => _editor.PointerDrag(data.Position);
    /// <summary>
    /// A drag's end and the pointer's release both arrive as PointerUp, so it must bear two calls
    /// for one gesture.
    /// </summary>
    public void OnEndDrag(PointerEventData data) => _editor.PointerUp(data.Position);
    public void OnPointerUp(PointerEventData data) => _editor.PointerUp(data.Position);
}
