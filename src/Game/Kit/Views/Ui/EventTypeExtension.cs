/*
 * Lets callers test an event's kind by method call instead of comparing enum values. The kinds are
 * exclusive, so a BeginDrag event is not also a Drag, and None, carried by the empty record,
 * answers false to every predicate.
 */
namespace GameKit.Scripts.Views.Ui;

/// <summary>One predicate per event kind.</summary>
public static class EventTypeExtension
{
    public static bool IsBeginDrag(this ScreenInput.EventType type) => type == ScreenInput.EventType.BeginDrag;
    public static bool IsDrag(this ScreenInput.EventType type) => type == ScreenInput.EventType.Drag;
    public static bool IsEndDrag(this ScreenInput.EventType type) => type == ScreenInput.EventType.EndDrag;
    public static bool IsPointerClick(this ScreenInput.EventType type) => type == ScreenInput.EventType.PointerClick;
    public static bool IsPointerDown(this ScreenInput.EventType type) => type == ScreenInput.EventType.PointerDown;
    public static bool IsPointerUp(this ScreenInput.EventType type) => type == ScreenInput.EventType.PointerUp;
}
