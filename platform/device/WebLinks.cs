using System.ComponentModel;
using System.Diagnostics;
using Racer.Platform.Objects;

namespace Racer.Platform.Device;

/// <summary>
/// Opens web pages and store links in the desktop's browser. Only absolute http and https
/// addresses are opened, handed to xdg-open as one argument (never through a shell).
/// </summary>
public static class WebLinks
{
    private const int MaxLength = 2048;

    private static readonly EngineLocal<Func<Uri, bool>> _launcher = new(static () => OpenWithDesktop);

    /// <summary>What opens an accepted address; tests put a recorder here.</summary>
    public static Func<Uri, bool> Launcher
    {
        get => _launcher.Value!;
        set => _launcher.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Opens <paramref name="url"/>; false when it is refused or the opener fails (both logged).</summary>
    public static bool Open(string? url)
    {
        if (!TryAccept(url, out var uri))
        {
            Log.Warn($"Refused to open the link '{url}': only http and https addresses are opened.");
            return false;
        }
        return _launcher.Value!(uri);
    }

    public static bool TryAccept(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrEmpty(url) || url.Length > MaxLength || url.Any(char.IsControl) || url.Trim() != url) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host) || !string.IsNullOrEmpty(parsed.UserInfo)) return false;
        uri = parsed;
        return true;
    }

    private static bool OpenWithDesktop(Uri uri)
    {
        var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            using var process = Process.Start(psi);
            Log.Info($"Opened {uri.AbsoluteUri} in the browser.");
            return process != null;
        }
        catch (Win32Exception e)
        {
            Log.Warn($"The link {uri.AbsoluteUri} could not be opened (xdg-open: {e.Message}).");
            return false;
        }
    }
}
