namespace Racer.Platform.Storage;

/// <summary>
/// An asset store for tests: every load waits until the test completes or fails it, in any
/// order, and the store counts what was released.
/// </summary>
public sealed class ManualAssetStore : IAssetStore
{
    private readonly List<Request> _requests = [];

    /// <summary>Every load asked for, in order.</summary>
    public IReadOnlyList<Request> Requests => _requests;

    public IEnumerable<Request> Pending => _requests.Where(static r => !r.IsDone);

    public int ReleasedCount { get; private set; }

    public AssetHandle<IReadOnlyList<T>> LoadAssets<T>(IEnumerable<AssetReference> references) where T : class
    {
        var refs = references.ToList();
        var handle = new AssetHandle<IReadOnlyList<T>>(string.Join(", ", refs.Select(static r => r.Key)), _ => ReleasedCount++);
        _requests.Add(new Request(refs, typeof(T), isList: true,
            assets => handle.Succeed(assets.Cast<T>().ToList()), handle.Fail, () => handle.IsDone));
        return handle;
    }

    public AssetHandle<T> LoadAsset<T>(AssetReference reference) where T : class
    {
        var handle = new AssetHandle<T>(reference.Key, _ => ReleasedCount++);
        _requests.Add(new Request([reference], typeof(T), isList: false,
            assets => handle.Succeed((T)assets.Single()), handle.Fail, () => handle.IsDone));
        return handle;
    }

    /// <summary>One load waiting for the test.</summary>
    public sealed class Request(IReadOnlyList<AssetReference> references, Type assetType, bool isList,
        Action<object[]> succeed, Action<string> fail, Func<bool> isDone)
    {
        public IReadOnlyList<AssetReference> References { get; } = references;

        public Type AssetType { get; } = assetType;

        /// <summary>True for a list load, false for a single asset.</summary>
        public bool IsList { get; } = isList;

        public bool IsDone => isDone();

        /// <summary>Succeeds with these assets (exactly one for a single load).</summary>
        public void Complete(params object[] assets) => succeed(assets);

        public void Fail(string error = "failed by the test") => fail(error);
    }
}
