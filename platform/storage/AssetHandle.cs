namespace Racer.Platform.Storage;

/// <summary>
/// One load of the asset store. It completes on the main loop, once, as succeeded (with
/// <see cref="Result"/>) or failed (with <see cref="Error"/>); <see cref="Completed"/> listeners run
/// then, or at once when added later. <see cref="Release"/> gives the assets back to the store; a
/// handle released while loading hands nothing over and releases what it loads. Releasing twice does nothing.
/// </summary>
public sealed class AssetHandle<T>
{
    private readonly Action<AssetHandle<T>> _release;
    private Action<AssetHandle<T>>? _completed;

    internal AssetHandle(string description, Action<AssetHandle<T>> release)
    {
        Description = description;
        _release = release;
    }

    /// <summary>What was asked for (the reference keys), for messages.</summary>
    public string Description { get; }

    public AssetStatus Status { get; private set; } = AssetStatus.Loading;

    public bool IsDone => Status != AssetStatus.Loading;

    public bool IsReleased { get; private set; }

    /// <summary>The asset (or the list of assets) once succeeded; default otherwise.</summary>
    public T? Result { get; private set; }

    public string? Error { get; private set; }

    public event Action<AssetHandle<T>>? Completed
    {
        add
        {
            if (value == null) return;
            if (IsDone && !IsReleased) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        _completed = null;
        _release(this);
    }

    internal void Succeed(T result)
    {
        if (IsDone) return;
        Result = result;
        Status = AssetStatus.Succeeded;
        Notify();
    }

    internal void Fail(string error)
    {
        if (IsDone) return;
        Error = error;
        Status = AssetStatus.Failed;
        Notify();
    }

    private void Notify()
    {
        var listeners = _completed;
        _completed = null;
        if (listeners == null || IsReleased) return;
        foreach (var listener in listeners.GetInvocationList().Cast<Action<AssetHandle<T>>>())
        {
            try
            {
                listener(this);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"asset load {Description} completion");
            }
        }
    }

    public override string ToString() => $"AssetHandle {Description} ({Status})";
}
