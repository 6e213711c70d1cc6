using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Racer.Platform.Input;

/// <summary>
/// The window's mouse buttons as they change, between frames too. Raylib keeps only each button's state at a
/// frame's poll, so a press and a release inside one frame (a quick click, a touchpad's tap) would never show.
/// The window library's button callback in the window raylib opened is wrapped: each change is queued with the
/// pointer's place, then raylib's own handling runs as before. Where the wrap cannot be made (a raylib
/// library without its symbol table, another window system), <see cref="IsHooked"/> stays false and the
/// input reads the polled state as before.
/// </summary>
internal static unsafe class WindowMouseButtons
{
    /// <summary>One change of a button: 0 left, 1 right, 2 middle; the pointer in raylib's window pixels (y down).</summary>
    public readonly record struct Change(int Button, bool Down, Vector2 Position);

    // The window library's window record holds its callbacks in a row: the button callback and, next to it,
    // the cursor callback. The record is searched this far for the pair raylib set.
    private const int WindowRecordSearch = 4096;
    private const string ButtonCallback = "MouseButtonCallback";
    private const string CursorCallback = "MouseCursorPosCallback";

    private static readonly Lock Gate = new();
    private static readonly Queue<Change> Pending = new();
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> raylibCallback;
    private static nint hookedWindow;
    private static nint hookedSlot;
    private static nint triedWindow;
    private static (nint Button, nint Cursor)? callbacks;
    private static bool callbacksLooked;

    /// <summary>The window library's record of the open window (0 without one).</summary>
    public static nint WindowHandle => Raylib.IsWindowReady() ? (nint)Raylib.GetWindowHandle() : 0;

    /// <summary>True while the open window's button changes are queued.</summary>
    public static bool IsHooked => HoldsHook(WindowHandle);

    // A window opened after another one closed may have the same address: it is ours only while its slot holds our callback.
    private static bool HoldsHook(nint window)
    {
        delegate* unmanaged[Cdecl]<nint, int, int, int, void> ours = &OnButton;
        return window != 0 && window == hookedWindow && *(nint*)hookedSlot == (nint)ours;
    }

    /// <summary>Wraps the button callback of the open window, once a window; true when its changes are queued.</summary>
    public static bool TryHook()
    {
        if (!Raylib.IsWindowReady()) return false;
        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0) return false;
        if (HoldsHook(window)) return true;
        if (window == triedWindow && window != hookedWindow) return false;
        triedWindow = window;
        if (FindRaylibCallbacks() is not { } raylib) return false;
        var slot = FindSlot(window, raylib.Button, raylib.Cursor);
        if (slot == 0)
        {
            Log.Info("Mouse clicks are read once a frame: the window's button callback was not found.");
            return false;
        }
        lock (Gate) Pending.Clear();
        raylibCallback = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)raylib.Button;
        delegate* unmanaged[Cdecl]<nint, int, int, int, void> ours = &OnButton;
        *(nint*)slot = (nint)ours;
        hookedWindow = window;
        hookedSlot = slot;
        return true;
    }

    /// <summary>The button callback the open window's record holds now (ours once hooked), or 0: what the window library calls.</summary>
    public static nint CallbackInWindow => HoldsHook(WindowHandle) ? *(nint*)hookedSlot : 0;

    /// <summary>Moves the changes queued since the last call to <paramref name="into"/>, oldest first.</summary>
    public static void Drain(Queue<Change> into)
    {
        lock (Gate)
        {
            while (Pending.TryDequeue(out var c)) into.Enqueue(c);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (button is >= 0 and < 3 && window == hookedWindow)
        {
            var m = Raylib.GetMousePosition();
            lock (Gate) Pending.Enqueue(new Change(button, action != 0, new Vector2(m.X, m.Y)));
        }
        raylibCallback(window, button, action, mods);
    }

    /// <summary>The slot of <paramref name="window"/>'s record that holds the button callback, or 0.</summary>
    private static nint FindSlot(nint window, nint button, nint cursor)
    {
        for (var at = 0; at + 2 * sizeof(nint) <= WindowRecordSearch; at += sizeof(nint))
        {
            var p = (nint*)(window + at);
            if (p[0] == button && p[1] == cursor) return (nint)p;
        }
        return 0;
    }

    /// <summary>Where raylib's own button and cursor callbacks lie in this process, from its library's symbol table.</summary>
    private static (nint Button, nint Cursor)? FindRaylibCallbacks()
    {
        if (callbacksLooked) return callbacks;
        callbacksLooked = true;
        if (RaylibSymbols.Addresses(ButtonCallback, CursorCallback) is { } found) callbacks = (found[0], found[1]);
        else Log.Info("Mouse clicks are read once a frame: raylib's button callback was not found.");
        return callbacks;
    }
}
