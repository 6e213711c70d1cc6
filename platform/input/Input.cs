using System.Numerics;

namespace Racer.Platform.Input;

/// <summary>
/// The running engine's input (<see cref="InputSystem"/>), as the game reads it. Positions are in
/// window pixels with y up from the bottom-left corner; the left mouse button is touch 0, so a
/// mouse drag is a touch that moves (and a swipe once it is long enough).
/// </summary>
public static class Input
{
    private static InputSystem Sys => InputSystem.Current;

    public static int TouchCount => Sys.TouchCount;

    public static Touch GetTouch(int index) => Sys.GetTouch(index);

    public static IReadOnlyList<Touch> Touches => Sys.Touches;

    /// <summary>The primary pointer: the mouse, or the first touch while one is down.</summary>
    public static Vector3 MousePosition => new(Sys.PointerPosition, 0f);

    /// <summary>The primary pointer's movement this frame as an input axis: a tenth of its movement in window pixels.</summary>
    public static Vector2 PointerAxis => Sys.PointerDelta * PointerAxisPerPixel;

    public const float PointerAxisPerPixel = 0.1f;

    public static bool GetMouseButton(int button) => Sys.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => Sys.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => Sys.GetMouseButtonUp(button);

    /// <summary>Mouse-wheel notches this frame (positive away from the user).</summary>
    public static float MouseScrollDelta => Sys.WheelDelta;

    public static bool GetKey(Key key) => Sys.GetKey(key);

    public static bool GetKeyDown(Key key) => Sys.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => Sys.GetKeyUp(key);

    public static bool AnyKeyDown => Sys.AnyKeyDown;

    /// <summary>Characters typed this frame (text fields).</summary>
    public static string InputString => Sys.TextTyped;

    /// <summary>Device acceleration in g; the tilt keys stand in on the desktop.</summary>
    public static Vector3 Acceleration => Sys.Acceleration;

    public static bool GetActionDown(string action) => Sys.GetActionDown(action);

    public static bool GetAction(string action) => Sys.IsActionHeld(action);

    /// <summary>The gestures recognised this frame.</summary>
    public static IReadOnlyList<Gesture> Gestures => Sys.Gestures.Gestures;

    public static InputBindings Bindings => Sys.Bindings;
}
