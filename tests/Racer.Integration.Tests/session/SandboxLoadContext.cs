using System.Reflection;
using System.Runtime.Loader;

namespace Racer.Integration.Tests.Session;

/// <summary>
/// Loads its own copies of the game, the platform, the networking library and this test assembly, so
/// each game client of a test has its own statics (engine, game manager, records, scene) as a separate
/// process would; everything else is shared with the test.
/// </summary>
internal sealed class SandboxLoadContext(string name) : AssemblyLoadContext(name, isCollectible: true)
{
    private static readonly HashSet<string> Own = ["Racer.Game", "Racer.Platform", "Racer.Integration.Tests", "LiteNetLib"];

    protected override Assembly? Load(AssemblyName assemblyName)
    {
        if (assemblyName.Name is not { } n || !Own.Contains(n)) return null;
        return LoadFromAssemblyPath(Path.Combine(AppContext.BaseDirectory, n + ".dll"));
    }
}
