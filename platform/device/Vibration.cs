using Racer.Platform.Objects;

namespace Racer.Platform.Device;

/// <summary>The device's vibration: a desktop has none, so each request is logged and counted.</summary>
public static class Vibration
{
    private static readonly EngineLocal<int> _count = new();

    public static int Count => _count.Value;

    public static void Vibrate()
    {
        _count.Value++;
        Log.Debug("Device vibrates.");
    }
}
