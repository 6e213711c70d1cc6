namespace Racer.Platform.Input;

/// <summary>The four swipe moves; each covers the 90 degrees centred on its direction.</summary>
public enum SwipeDirection
{
    Right,
    Down,
    Left,
    Up,
}
