using System.Collections.Concurrent;

namespace Racer.Platform.Storage;

/// <summary>
/// The asset store: loaders registered per asset type turn a reference's key into an asset. A load
/// is started at the next <see cref="Pump"/> (the engine calls it at the start of every frame),
/// and completes there or, for loaders that return a task, at the pump after the task ends.
/// Assets are counted per key: the same key loaded twice is loaded once, and it is unloaded (the
/// loader's unload action, else <see cref="IDisposable.Dispose"/>) when its last handle is released.
/// </summary>
public sealed class AssetStore : IAssetStore
{
    private readonly Dictionary<Type, Loader> _loaders = [];
    private readonly Dictionary<(Type, string), Entry> _loaded = [];
    private readonly Queue<Action> _starts = new();
    private readonly ConcurrentQueue<Action> _finishes = new();

    /// <summary>Number of distinct assets held by live handles.</summary>
    public int LoadedCount => _loaded.Count;

    public void RegisterLoader<T>(Func<string, T?> load, Action<T>? unload = null) where T : class =>
        _loaders[typeof(T)] = new Loader(key => Task.FromResult<object?>(load(key)), Unloader(unload));

    public void RegisterLoader<T>(Func<string, Task<T?>> loadAsync, Action<T>? unload = null) where T : class =>
        _loaders[typeof(T)] = new Loader(async key => await loadAsync(key).ConfigureAwait(false), Unloader(unload));

    public AssetHandle<IReadOnlyList<T>> LoadAssets<T>(IEnumerable<AssetReference> references) where T : class
    {
        var keys = references.Select(static r => r.Key).Distinct(StringComparer.Ordinal).ToList();
        var held = new List<string>();
        var handle = new AssetHandle<IReadOnlyList<T>>(string.Join(", ", keys), _ => ReleaseKeys<T>(held));
        _starts.Enqueue(() => Start<T, IReadOnlyList<T>>(keys, held, handle, assets => assets.Cast<T>().ToList()));
        return handle;
    }

    public AssetHandle<T> LoadAsset<T>(AssetReference reference) where T : class
    {
        var keys = new List<string> { reference.Key };
        var held = new List<string>();
        var handle = new AssetHandle<T>(reference.Key, _ => ReleaseKeys<T>(held));
        _starts.Enqueue(() => Start<T, T>(keys, held, handle, assets => (T)assets[0]));
        return handle;
    }

    /// <summary>Starts the loads asked for since the last pump and completes those that have finished. Main thread only.</summary>
    public void Pump()
    {
        while (_starts.TryDequeue(out var start)) start();
        while (_finishes.TryDequeue(out var finish)) finish();
    }

    private void Start<TAsset, TResult>(List<string> keys, List<string> held, AssetHandle<TResult> handle, Func<List<object>, TResult> result)
        where TAsset : class
    {
        if (handle.IsReleased) return;
        if (!_loaders.TryGetValue(typeof(TAsset), out var loader))
        {
            handle.Fail($"no loader for {typeof(TAsset).Name} assets");
            return;
        }
        var type = typeof(TAsset);
        var reserved = new bool[keys.Count];
        var pending = new Task<object?>[keys.Count];
        for (var i = 0; i < keys.Count; i++)
        {
            if (_loaded.TryGetValue((type, keys[i]), out var entry))
            {
                // Held already: count this handle now, so a release meanwhile cannot unload it.
                entry.Count++;
                held.Add(keys[i]);
                reserved[i] = true;
                pending[i] = Task.FromResult<object?>(entry.Asset);
            }
            else
            {
                pending[i] = LoadKey(loader, keys[i]);
            }
        }

        void Finish()
        {
            var assets = new List<object>();
            string? error = null;
            for (var i = 0; i < keys.Count; i++)
            {
                var task = pending[i];
                var asset = task.IsCompletedSuccessfully ? task.Result : null;
                if (reserved[i])
                {
                    assets.Add(asset!);
                }
                else if (asset is TAsset)
                {
                    Hold(type, keys[i], asset, loader);
                    held.Add(keys[i]);
                    assets.Add(_loaded[(type, keys[i])].Asset);
                }
                else
                {
                    if (asset != null) loader.Unload(asset);
                    error ??= task.IsFaulted
                        ? $"'{keys[i]}' could not be loaded: {task.Exception!.GetBaseException().Message}"
                        : $"there is no {typeof(TAsset).Name} under '{keys[i]}'";
                }
            }
            if (handle.IsReleased || error != null)
            {
                ReleaseKeys<TAsset>(held);
                if (error != null) handle.Fail(error);
                return;
            }
            handle.Succeed(result(assets));
        }

        var all = Task.WhenAll(pending);
        // Loaders that answered at once complete in this same pump; the others at the pump after they end.
        if (all.IsCompleted) _finishes.Enqueue(Finish);
        else all.ContinueWith(_ => _finishes.Enqueue(Finish), TaskScheduler.Default);
    }

    private static Task<object?> LoadKey(Loader loader, string key)
    {
        try
        {
            return loader.Load(key);
        }
        catch (Exception e)
        {
            return Task.FromException<object?>(e);
        }
    }

    private void Hold(Type type, string key, object asset, Loader loader)
    {
        if (_loaded.TryGetValue((type, key), out var entry))
        {
            entry.Count++;
            // Two loads of one key in flight at once: keep the first copy, drop the second.
            if (!ReferenceEquals(entry.Asset, asset)) loader.Unload(asset);
            return;
        }
        _loaded[(type, key)] = new Entry(asset, loader) { Count = 1 };
    }

    private void ReleaseKeys<TAsset>(List<string> held)
    {
        foreach (var key in held)
        {
            if (!_loaded.TryGetValue((typeof(TAsset), key), out var entry)) continue;
            if (--entry.Count > 0) continue;
            _loaded.Remove((typeof(TAsset), key));
            try
            {
                entry.Loader.Unload(entry.Asset);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"unloading asset '{key}'");
            }
        }
        held.Clear();
    }

    private static Action<object> Unloader<T>(Action<T>? unload) where T : class =>
        unload != null ? asset => unload((T)asset) : static asset => (asset as IDisposable)?.Dispose();

    private sealed record Loader(Func<string, Task<object?>> Load, Action<object> Unload);

    private sealed class Entry(object asset, Loader loader)
    {
        public object Asset { get; } = asset;

        public Loader Loader { get; } = loader;

        public int Count { get; set; }
    }
}
