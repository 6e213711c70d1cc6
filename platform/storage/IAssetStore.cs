namespace Racer.Platform.Storage;

/// <summary>Loads assets named by reference, asynchronously; results come back on the main loop.</summary>
public interface IAssetStore
{
    /// <summary>
    /// All assets of type <typeparamref name="T"/> that the references name, merged by union: each
    /// asset once, in the order of its first reference. Any reference that cannot be loaded fails the whole load.
    /// </summary>
    AssetHandle<IReadOnlyList<T>> LoadAssets<T>(IEnumerable<AssetReference> references) where T : class;

    /// <summary>The one asset that <paramref name="reference"/> names.</summary>
    AssetHandle<T> LoadAsset<T>(AssetReference reference) where T : class;
}
