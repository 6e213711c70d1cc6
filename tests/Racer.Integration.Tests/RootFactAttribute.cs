namespace Racer.Integration.Tests;

/// <summary>A test that mounts a filesystem of its own (a tiny full disk); skipped unless the tests run as root.</summary>
public sealed class RootFactAttribute : FactAttribute
{
    public RootFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
            Skip = "mounts a tiny tmpfs to fill it, which needs root on Linux: run the tests as root to include it";
    }
}
