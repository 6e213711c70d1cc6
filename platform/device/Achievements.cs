namespace Racer.Platform.Device;

/// <summary>The platform's achievements screen; a desktop has none, so the request is logged.</summary>
public static class Achievements
{
    public static void ShowScreen() => Log.Info("The achievements screen was asked for; this platform has none.");
}
