/*
 * Tests reference-counted asset loading through the static Assets entry point. The constructor
 * registers a loader and an unloader for Clip that log keys, so a test can see what was fetched
 * and given back. With the default store a load is requested, finishes during a later engine Step
 * and is ended by Release on its handle. One test swaps in a loader that returns a task, and
 * another swaps the whole store for a manual one that needs no Step.
 */
using Racer.Platform.Storage;
using Racer.Platform.Timing;

namespace Racer.Platform.Tests.Storage;

[Collection(EngineCollection.Name)] // starts its engine fresh, and a fresh start's process-wide resets are not safe beside another test
public sealed class AssetStoreTests
{
    private sealed class Clip(string key) : IDisposable
    {
        public string Key { get; } = key;

        public bool Disposed { get; private set; }

        public void Dispose() => Disposed = true;
    }

    /// <summary>
    /// Field initialisers run before the constructor body, so the engine is already fresh when the
    /// loader is registered.
    /// </summary>
    private readonly Engine _engine = Engine.StartFresh();
    private readonly List<string> _loads = [];
    private readonly List<string> _unloads = [];

    public AssetStoreTests()
    {
        Assets.RegisterLoader(key =>
        {
            _loads.Add(key);
            // A key that starts with "missing" yields null, which the store treats as a failed
            // load.
            return key.StartsWith("missing", StringComparison.Ordinal) ? null : new Clip(key);
        }, clip => _unloads.Add(clip.Key));
    }

    private static AssetReference[] Refs(params string[] keys) => [.. keys.Select(k => new AssetReference(k))];

    [Fact]
    public void A_list_load_merges_by_union_and_completes_on_the_next_frame()
    {
        var handle = Assets.LoadAssets<Clip>(Refs("click", "open", "click", "close"));
        IReadOnlyList<Clip>? handedOver = null;
        var thread = -1;
        handle.Completed += h =>
        {
            handedOver = h.Result;
            thread = Environment.CurrentManagedThreadId;
        };
        Assert.Equal(AssetStatus.Loading, handle.Status);

        _engine.Step(1 / 30.0);
        Assert.Equal(AssetStatus.Succeeded, handle.Status);
        // The repeated "click" appears once, and the keys keep the order in which they were first
        // named.
        Assert.Equal(["click", "open", "close"], handedOver!.Select(c => c.Key));
        Assert.Equal(Environment.CurrentManagedThreadId, thread);

        var late = 0;
        // A handler added after completion is called at once, with no further Step.
        handle.Completed += _ => late++;
        Assert.Equal(1, late);
    }

    [Fact]
    public void A_key_is_loaded_once_while_held_and_unloaded_with_its_last_handle()
    {
        var first = Assets.LoadAsset<Clip>(new AssetReference("taunt"));
        _engine.Step(1 / 30.0);
        var second = Assets.LoadAsset<Clip>(new AssetReference("taunt"));
        _engine.Step(1 / 30.0);
        Assert.Same(first.Result, second.Result);
        Assert.Equal(["taunt"], _loads);

        first.Release();
        // Releasing the same handle twice counts once. Otherwise this call would use up the second
        // handle's hold and unload the clip early.
        first.Release();
        Assert.Empty(_unloads);
        second.Release();
        Assert.Equal(["taunt"], _unloads);
    }

    [Fact]
    public void A_missing_asset_fails_the_load_and_gives_back_what_it_had_loaded()
    {
        var handle = Assets.LoadAssets<Clip>(Refs("click", "missing-one"));
        var single = Assets.LoadAsset<Clip>(new AssetReference("missing-two"));
        _engine.Step(1 / 30.0);

        Assert.Equal(AssetStatus.Failed, handle.Status);
        Assert.Contains("missing-one", handle.Error);
        Assert.Null(handle.Result);
        Assert.Equal(AssetStatus.Failed, single.Status);
        // "click" did load, but its list failed as a whole, so the store unloads it without a
        // Release from the caller.
        Assert.Equal(["click"], _unloads);

        // No loader is registered for string; that comes back as a failed handle and not as an
        // exception.
        var unknownType = Assets.LoadAsset<string>(new AssetReference("click"));
        _engine.Step(1 / 30.0);
        Assert.Equal(AssetStatus.Failed, unknownType.Status);
    }

    [Fact]
    public void A_handle_released_while_loading_hands_nothing_over()
    {
        var handle = Assets.LoadAsset<Clip>(new AssetReference("voice"));
        var completions = 0;
        handle.Completed += _ => completions++;
        // Released before the first Step, so neither the loader nor the completion handler runs.
        handle.Release();
        _engine.Step(1 / 30.0);
        Assert.Equal(0, completions);
        Assert.Empty(_loads);
    }

    [Fact]
    public void A_loader_that_returns_a_task_completes_on_the_main_loop_after_it_ends()
    {
        var store = _engine.GetService<AssetService>().DefaultStore;
        // Continuations do not run inside SetResult, so the worker thread below does not carry out
        // the store's follow-up work itself.
        var gate = new TaskCompletionSource<Clip?>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Takes the place of the constructor's loader for Clip and gives no unloader, so the last
        // Release disposes the clip.
        store.RegisterLoader<Clip>(_ => gate.Task);
        var handle = Assets.LoadAsset<Clip>(new AssetReference("streamed"));
        var thread = -1;
        handle.Completed += _ => thread = Environment.CurrentManagedThreadId;

        // Gives the store a frame to call the loader and begin waiting on the gate.
        _engine.Step(1 / 30.0);
        var worker = new Thread(() => gate.SetResult(new Clip("streamed")));
        worker.Start();
        worker.Join();
        // The task has ended, yet the handle changes during a Step and not on the worker's thread.
        Assert.False(handle.IsDone);
        // The continuation is scheduled elsewhere and may take a moment, so this polls, up to 100
        // times with 5 ms pauses, before the status check fails.
        for (var i = 0; i < 100 && !handle.IsDone; i++)
        {
            Thread.Sleep(5);
            _engine.Step(1 / 30.0);
        }
        Assert.Equal(AssetStatus.Succeeded, handle.Status);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        handle.Release();
        Assert.True(handle.Result!.Disposed);
    }

    [Fact]
    public void The_manual_store_completes_loads_when_and_how_the_test_says()
    {
        var manual = new ManualAssetStore();
        Assets.Use(manual);
        var sounds = Assets.LoadAssets<Clip>(Refs("a", "b"));
        var voice = Assets.LoadAsset<Clip>(new AssetReference("v"));
        Assert.Equal(2, manual.Pending.Count());
        Assert.True(manual.Requests[0].IsList);

        // Requests keep the order they were made in: 0 is the list, 1 the voice. They are answered
        // in reverse, and the results show without a Step.
        manual.Requests[1].Fail();
        manual.Requests[0].Complete(new Clip("a"), new Clip("b"));
        Assert.Equal(AssetStatus.Failed, voice.Status);
        Assert.Equal(["a", "b"], sounds.Result!.Select(c => c.Key));
        Assert.Empty(manual.Pending);

        voice.Release();
        sounds.Release();
        // A failed handle counts as released just like a successful one.
        Assert.Equal(2, manual.ReleasedCount);
    }
}
