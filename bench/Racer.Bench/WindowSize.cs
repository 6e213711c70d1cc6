using System.Globalization;

namespace Racer.Bench;

/// <summary>A window size given on the command line as WxH (e.g. 1280x720).</summary>
internal static class WindowSize
{
    public static (int Width, int Height) Parse(string text)
    {
        var parts = text.Split('x');
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }
}
