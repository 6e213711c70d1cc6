using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Racer.Platform.Input;

/// <summary>
/// Where functions of the loaded raylib library lie in this process, its own internal ones too, found through the
/// library file's symbol table (Linux). Null where that cannot be told.
/// </summary>
internal static class RaylibSymbols
{
    // An exported function whose loaded address and symbol value give the library's load offset.
    private const string Anchor = "PollInputEvents";

    private static (string Path, nint Bias)? library;
    private static bool looked;

    /// <summary>The addresses of <paramref name="names"/> in this process, in their order; null when any is not found.</summary>
    public static nint[]? Addresses(params string[] names)
    {
        if (Library() is not { } lib) return null;
        var symbols = ElfSymbols.Read(lib.Path, names);
        var found = new nint[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            if (!symbols.TryGetValue(names[i], out var value)) return null;
            found[i] = lib.Bias + (nint)value;
        }
        return found;
    }

    private static (string Path, nint Bias)? Library()
    {
        if (looked) return library;
        looked = true;
        try
        {
            if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var handle)
                || !NativeLibrary.TryGetExport(handle, Anchor, out var anchor) || LibraryPath(anchor) is not { } path
                || !ElfSymbols.Read(path, [Anchor]).TryGetValue(Anchor, out var value))
                return null;
            library = (path, anchor - (nint)value);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException)
        {
            Log.Info($"raylib's symbols cannot be read: {e.Message}");
        }
        return library;
    }

    /// <summary>The file mapped at <paramref name="address"/> in this process, from /proc/self/maps.</summary>
    private static string? LibraryPath(nint address)
    {
        var a = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var dash = line.IndexOf('-');
            var space = line.IndexOf(' ');
            if (dash <= 0 || space <= dash) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var from)
                || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var to)
                || a < from || a >= to)
                continue;
            var slash = line.IndexOf('/');
            return slash >= 0 ? line[slash..].Trim() : null;
        }
        return null;
    }
}
