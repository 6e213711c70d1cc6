/*
 * Represents a colour as four floats and converts it to and from vectors, bytes, hex text and the
 * Raylib colour type. Construction and the arithmetic operators leave components unclamped, so
 * values may leave the 0 to 1 range in between. Clamping happens only on the way out to eight-bit
 * channels, in ToHex and ToRaylib.
 */
using System.Globalization;

namespace Racer.Platform.Rendering;

/// <summary>A colour with red, green, blue and alpha from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color Red = new(1f, 0f, 0f);
    public static readonly Color Green = new(0f, 1f, 0f);
    public static readonly Color Blue = new(0f, 0f, 1f);
    public static readonly Color Yellow = new(1f, 0.92f, 0.016f);
    public static readonly Color Cyan = new(0f, 1f, 1f);
    public static readonly Color Magenta = new(1f, 0f, 1f);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float alpha) => this with { A = alpha };

    public System.Numerics.Vector4 ToVector4() => new(R, G, B, A);

    public static Color FromVector4(System.Numerics.Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>Perceived brightness (Rec. 601 weights).</summary>
    public float Grayscale => 0.299f * R + 0.587f * G + 0.114f * B;

    public static Color Lerp(Color a, Color b, float t)
    {
        // Only the blend factor is limited, so the result stays between the two inputs even when
        // they lie outside 0 to 1.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "RRGGBB" or "RRGGBBAA", with or without a leading '#'.</summary>
    public static bool TryParseHex(string text, out Color color)
    {
        // A failed parse returns false and leaves White in the out parameter.
        color = White;
        var s = text.StartsWith('#') ? text[1..] : text;
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits carry no alpha, so they move up one byte and gain a full one: FF8000 becomes
        // FF8000FF, which unpacks to red 1, green 128/255, blue 0, alpha 1.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public string ToHex()
    {
        // Clamping first keeps each channel within two hex digits; 0.5 gives 127.5, which rounds
        // to 128 and prints as 80.
        static int ToByte(float f) => (int)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f, MidpointRounding.AwayFromZero);
        return $"{ToByte(R):X2}{ToByte(G):X2}{ToByte(B):X2}{ToByte(A):X2}";
    }

    internal Raylib_cs.Color ToRaylib()
    {
        static byte ToByte(float f) => (byte)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f, MidpointRounding.AwayFromZero);
        return new Raylib_cs.Color(ToByte(R), ToByte(G), ToByte(B), ToByte(A));
    }
}
