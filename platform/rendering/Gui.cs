using System.Numerics;
using Raylib_cs;

namespace Racer.Platform.Rendering;

/// <summary>Immediate-mode drawing for <c>OnGui</c>: labels in window pixels, y down from the top-left corner.</summary>
public static class Gui
{
    internal static bool InPass { get; set; }

    public static void Label(Vector2 position, string text, float size, Color color)
    {
        if (!InPass) return;
        // Letter spacing of size / 10 must match MeasureWidth, or measured and drawn widths
        // differ.
        Raylib.DrawTextEx(Raylib.GetFontDefault(), text, position, size, size / 10f, color.ToRaylib());
    }

    public static void Box(Vector2 position, Vector2 size, Color color)
    {
        if (!InPass) return;
        Raylib.DrawRectangleV(position, size, color.ToRaylib());
    }

    public static float MeasureWidth(string text, float size)
    {
        // Estimates 0.6 of the size per character: 10 characters at size 20 give 120.
        if (!InPass) return text.Length * size * 0.6f;
        return Raylib.MeasureTextEx(Raylib.GetFontDefault(), text, size, size / 10f).X;
    }

    public static int ScreenWidth => InPass ? Raylib.GetScreenWidth() : 0;

    public static int ScreenHeight => InPass ? Raylib.GetScreenHeight() : 0;
}
