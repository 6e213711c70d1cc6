using Racer.Platform.Timing;

namespace Racer.Platform.Storage;

/// <summary>The current engine's asset store (see <see cref="AssetStore"/>); results come back at the start of a later frame.</summary>
public static class Assets
{
    private static AssetService Service => Engine.Current.GetService<AssetService>();

    public static IAssetStore Store => Service.Store;

    /// <summary>Puts another store in place, such as a <see cref="ManualAssetStore"/> (tests).</summary>
    public static void Use(IAssetStore store) => Service.Use(store);

    /// <inheritdoc cref="AssetStore.RegisterLoader{T}(Func{string, T}, Action{T})"/>
    public static void RegisterLoader<T>(Func<string, T?> load, Action<T>? unload = null) where T : class =>
        Service.DefaultStore.RegisterLoader(load, unload);

    /// <inheritdoc cref="IAssetStore.LoadAssets{T}"/>
    public static AssetHandle<IReadOnlyList<T>> LoadAssets<T>(IEnumerable<AssetReference> references) where T : class =>
        Store.LoadAssets<T>(references);

    /// <inheritdoc cref="IAssetStore.LoadAsset{T}"/>
    public static AssetHandle<T> LoadAsset<T>(AssetReference reference) where T : class => Store.LoadAsset<T>(reference);
}
