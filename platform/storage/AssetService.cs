using Racer.Platform.Timing;

namespace Racer.Platform.Storage;

/// <summary>The asset store of one engine, pumped at the start of every frame; a test may put a double in its place.</summary>
public sealed class AssetService : IEngineService
{
    public AssetStore DefaultStore { get; } = new();

    public IAssetStore Store { get; private set; } = null!;

    public void Attach(Engine engine)
    {
        Store = DefaultStore;
        engine.AddPhaseHandler(EnginePhase.FrameStart, 100, DefaultStore.Pump);
    }

    public void Use(IAssetStore store) => Store = store ?? throw new ArgumentNullException(nameof(store));
}
