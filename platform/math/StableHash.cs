using System.Text;

namespace Racer.Platform.Mathematics;

/// <summary>
/// A text hash that is the same in every process and on every machine (32-bit FNV-1a over the
/// UTF-8 bytes), for values that are stored. <c>string.GetHashCode</c> changes per process.
/// </summary>
public static class StableHash
{
    private const uint OffsetBasis = 2166136261;
    private const uint Prime = 16777619;

    public static int Of(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var hash = OffsetBasis;
        Span<byte> buffer = stackalloc byte[256];
        var chars = text.AsSpan();
        var encoder = Encoding.UTF8.GetEncoder();
        while (true)
        {
            encoder.Convert(chars, buffer, flush: true, out var used, out var written, out var completed);
            foreach (var b in buffer[..written]) hash = (hash ^ b) * Prime;
            chars = chars[used..];
            if (completed && chars.IsEmpty) break;
        }
        return unchecked((int)hash);
    }
}
