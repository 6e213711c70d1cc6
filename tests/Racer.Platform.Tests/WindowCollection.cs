namespace Racer.Platform.Tests;

/// <summary>
/// Test classes that open a window. A process has one window (raylib's), so these run one at a time; CI runs each
/// such class in a process of its own on a display of its own (.ci/run finds them by this collection).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
