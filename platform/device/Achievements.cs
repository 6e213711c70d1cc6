namespace Racer.Platform.Device;

/// <summary>The platform's achievements screen; a desktop has none, so the request is logged.</summary>
public static class Achievements
{
    /// <summary>Opens the platform's screen; false when the platform has none (the caller tells the player).</summary>
    public static bool ShowScreen()
    {
        Log.Info("The achievements screen was asked for; this platform has none.");
        return false;
    }
}
