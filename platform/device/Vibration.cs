using Racer.Platform.Objects;

namespace Racer.Platform.Device;

/// <summary>The device's vibration: a desktop has none, so each request is logged and counted.</summary>
public static class Vibration
{
    private static int _count;

    static Vibration()
    {
        StaticState.Register(() => _count = 0);
    }

    public static int Count => _count;

    public static void Vibrate()
    {
        _count++;
        Log.Debug("Device vibrates.");
    }
}
