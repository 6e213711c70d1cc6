/*
 * Holds the strings that InputBindings uses as keys and InputSystem looks up, matched by exact,
 * case-sensitive text. ForSwipe turns a direction into its action name, with SwipeUp for any value
 * it does not list.
 */
namespace Racer.Platform.Input;

/// <summary>The names of the default actions (see <see cref="InputBindings"/>).</summary>
public static class InputAction
{
    public const string SwipeLeft = "SwipeLeft";
    public const string SwipeRight = "SwipeRight";
    public const string SwipeUp = "SwipeUp";
    public const string SwipeDown = "SwipeDown";

    /// <summary>The device's back key.</summary>
    public const string Back = "Back";

    /// <summary>
    /// InputSystem.Acceleration reads the tilt actions as held keys: left takes 0.35 g from x,
    /// right adds it, and both together cancel out.
    /// </summary>
    public const string TiltLeft = "TiltLeft";
    public const string TiltRight = "TiltRight";
    public const string Submit = "Submit";

    /// <summary>Developer keys.</summary>
    public const string DevCombatMusic = "DevCombatMusic";
    public const string DevQuietMusic = "DevQuietMusic";
    public const string DevFrameRate = "DevFrameRate";
    public const string DevScreenshot = "DevScreenshot";
    public const string DevSlowMotion = "DevSlowMotion";

    /// <summary>The action a swipe direction stands for.</summary>
    public static string ForSwipe(SwipeDirection direction) => direction switch
    {
        SwipeDirection.Right => SwipeRight,
        SwipeDirection.Down => SwipeDown,
        SwipeDirection.Left => SwipeLeft,
        _ => SwipeUp,
    };
}
