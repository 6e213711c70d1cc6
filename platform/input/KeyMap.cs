/*
 * Translates between the engine's own keys and raylib's key codes. ToRaylib holds the only
 * hand-written mapping, and the reverse table behind FromRaylib is built from it once, when the
 * class is first used, so a new key is added in ToRaylib alone.
 */
using Raylib_cs;

namespace Racer.Platform.Input;

/// <summary>Our keys as raylib's key codes.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Must stay above FromCode: static fields are initialised in textual order, and FromCode reads
    /// this array.
    /// </summary>
    public static readonly Key[] All = Enum.GetValues<Key>().Where(static k => k != Key.None).ToArray();

    /// <summary>
    /// Keys that ToRaylib maps to Null are left out, since they would share one code. ToDictionary
    /// throws on a duplicate, so two keys given the same raylib code would make the class fail to
    /// initialise.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, Key> FromCode = All.Where(static k => ToRaylib(k) != KeyboardKey.Null).ToDictionary(ToRaylib);

    /// <summary>Our key for a raylib key code; <see cref="Key.None"/> for a key we do not use.</summary>
    public static Key FromRaylib(KeyboardKey code) => FromCode.TryGetValue(code, out var key) ? key : Key.None;

    /// <summary>
    /// The three ranges map by offset, so letters, digits and function keys must run in the same
    /// unbroken order in both enums: Key.C is 2 past Key.A and gives KeyboardKey.A + 2.
    /// </summary>
    public static KeyboardKey ToRaylib(Key key) => key switch
    {
        >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
        >= Key.Alpha0 and <= Key.Alpha9 => KeyboardKey.Zero + (key - Key.Alpha0),
        >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (key - Key.F1),
        Key.Space => KeyboardKey.Space,
        Key.Enter => KeyboardKey.Enter,
        Key.Escape => KeyboardKey.Escape,
        Key.Backspace => KeyboardKey.Backspace,
        Key.Tab => KeyboardKey.Tab,
        Key.Delete => KeyboardKey.Delete,
        Key.Insert => KeyboardKey.Insert,
        Key.Home => KeyboardKey.Home,
        Key.End => KeyboardKey.End,
        Key.PageUp => KeyboardKey.PageUp,
        Key.PageDown => KeyboardKey.PageDown,
        Key.LeftArrow => KeyboardKey.Left,
        Key.RightArrow => KeyboardKey.Right,
        Key.UpArrow => KeyboardKey.Up,
        Key.DownArrow => KeyboardKey.Down,
        Key.LeftShift => KeyboardKey.LeftShift,
        Key.RightShift => KeyboardKey.RightShift,
        Key.LeftControl => KeyboardKey.LeftControl,
        Key.RightControl => KeyboardKey.RightControl,
        Key.LeftAlt => KeyboardKey.LeftAlt,
        Key.RightAlt => KeyboardKey.RightAlt,
        Key.Minus => KeyboardKey.Minus,
        Key.Equals => KeyboardKey.Equal,
        Key.Comma => KeyboardKey.Comma,
        Key.Period => KeyboardKey.Period,
        Key.Slash => KeyboardKey.Slash,
        Key.Semicolon => KeyboardKey.Semicolon,
        Key.Apostrophe => KeyboardKey.Apostrophe,
        Key.LeftBracket => KeyboardKey.LeftBracket,
        Key.RightBracket => KeyboardKey.RightBracket,
        Key.Backslash => KeyboardKey.Backslash,
        Key.Grave => KeyboardKey.Grave,
        _ => KeyboardKey.Null,
    };
}
