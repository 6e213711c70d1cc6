using Racer.Platform.Hosting;
using Racer.Platform.Timing;

namespace Racer.Platform.Storage;

/// <summary>The resource library of one engine, over the shipped data folder unless a test points it elsewhere.</summary>
public sealed class ResourceService : IEngineService
{
    private ResourceLibrary? _library;

    public ResourceLibrary Library => _library ??= new ResourceLibrary(Application.ContentDirectory);

    public void Attach(Engine engine)
    {
    }

    public void UseRoot(string root) => _library = new ResourceLibrary(root);
}
