/*
 * Tells readers of a Gesture which recognition step in GestureRecognizer produced it.
 */
namespace Racer.Platform.Input;

public enum GestureKind
{
    Tap,
    Swipe,
    DragBegin,
    Drag,
    DragEnd,
    Pinch,
}
