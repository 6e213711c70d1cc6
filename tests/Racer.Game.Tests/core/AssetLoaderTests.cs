/*
 * Checks how the asset manager requests, hands over, holds and releases sound and voice loads.
 * Start installs a manual store whose requests stay open until a test completes or fails them, so
 * the order in which loads finish is under the test's control. A finished load goes to the
 * Receiver, which notes it as text, and the store counts releases, so each test can tell who still
 * holds a load.
 */
using Racer.Game.Core;
using Racer.Platform.Objects;
using Racer.Platform.Storage;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Core;

public sealed class AssetLoaderTests
{
    private sealed class Clip(string name)
    {
        public string Name { get; } = name;
    }

    /// <summary>Notes what the menu sound and voice-over managers would receive.</summary>
    private sealed class Receiver : IMenuSoundLists<Clip>, IVoiceOverClips<Clip>
    {
        public List<string> Got { get; } = [];

        /// <summary>
        /// Makes the receiver fail on the next hand-over.
        /// </summary>
        public bool Throw { get; set; }

        public void SetUISoundList(IReadOnlyList<Clip> clips) => Note("sounds", clips);

        public void SetUIMusicList(IReadOnlyList<Clip> clips) => Note("music", clips);

        public void SetVoiceList(IReadOnlyList<Clip> clips, HeroName heroName) => Note($"voices {heroName}", clips);

        public void SetOneVoice(Clip clip, HeroName heroName, int uniqueId) => Note($"voice {heroName} {uniqueId}", [clip]);

        private void Note(string what, IReadOnlyList<Clip> clips)
        {
            // Thrown before anything is noted, so a failed hand-over leaves Got unchanged.
            if (Throw) throw new InvalidOperationException("receiver broke");
            Got.Add($"{what}: {string.Join(",", clips.Select(c => c.Name))}");
        }
    }

    private static (ReferencedAssetsManager Manager, ManualAssetStore Store, Receiver Receiver) Start()
    {
        // The fresh engine and the store come first, so the manager is created with both in place.
        Engine.StartFresh();
        var store = new ManualAssetStore();
        Assets.Use(store);
        var manager = new GameObject("Assets").AddComponent<ReferencedAssetsManager>();
        return (manager, store, new Receiver());
    }

    /// <summary>
    /// The request follows the order written here, title, click, title; by key it would be click,
    /// title, title. The repeated reference is kept, not merged.
    /// </summary>
    private static readonly Dictionary<int, AssetReference> Sounds = new() { [9] = new("title"), [3] = new("click"), [5] = new("title") };

    [Fact]
    public void The_first_successful_sound_load_is_handed_over_and_a_second_is_released()
    {
        var (manager, store, receiver) = Start();
        manager.LoadUISound(Sounds, receiver);
        manager.LoadUISound(Sounds, receiver);
        Assert.Equal(["title", "click", "title"], store.Requests[0].References.Select(r => r.Key));

        // The second request finishes first and wins: what counts is the order of completion, not
        // of asking. The late first request is released at once.
        store.Requests[1].Complete(new Clip("t"), new Clip("c"));
        store.Requests[0].Complete(new Clip("t0"), new Clip("c0"));

        Assert.Equal(["sounds: t,c"], receiver.Got);
        Assert.Equal(1, store.ReleasedCount);
        Assert.True(manager.isHolding("UISound"));

        manager.UnloadUISoundAsset();
        Assert.Equal(2, store.ReleasedCount);
        // Unloading again must not release the same load twice.
        manager.UnloadUISoundAsset();
        Assert.Equal(2, store.ReleasedCount);
    }

    [Fact]
    public void A_failed_load_is_released_and_hands_nothing_over()
    {
        var (manager, store, receiver) = Start();
        manager.LoadUIMusic(Sounds, receiver);
        // A failure releases the load straight away, so nothing is left for a later unload.
        store.Requests[0].Fail();
        Assert.Empty(receiver.Got);
        Assert.Equal(1, store.ReleasedCount);
        Assert.False(manager.isHolding("UIMusic"));
    }

    [Fact]
    public void Hero_lists_and_single_clips_are_held_by_hero_and_by_reference()
    {
        var (manager, store, receiver) = Start();
        // Unloading a hero that was never loaded does nothing.
        manager.UnloadHeroVoiceOverAsset(HeroName.GIN);
        Assert.Equal(0, store.ReleasedCount);

        manager.LoadSoundHero([new("gin/taunt"), new("gin/win")], HeroName.GIN, receiver);
        manager.LoadOneSound(HeroName.CALUM, new AssetReference("calum/taunt2"), 14, receiver);
        // The repeat is still sent to the store as a request of its own; only when it completes is
        // it found to be a duplicate and released.
        manager.LoadOneSound(HeroName.CALUM, new AssetReference("calum/taunt2"), 14, receiver);
        store.Requests[0].Complete(new Clip("gt"), new Clip("gw"));
        store.Requests[1].Complete(new Clip("ct"));
        store.Requests[2].Complete(new Clip("ct again"));

        Assert.Equal(["voices GIN: gt,gw", "voice CALUM 14: ct"], receiver.Got);
        Assert.True(manager.isHolding("GIN") && manager.isHolding("calum/taunt2"));
        Assert.Equal(1, store.ReleasedCount);

        manager.UnloadAllVoiceOverAsset();
        // One duplicate released earlier plus Gin's list and Calum's single clip make 3.
        Assert.Equal(3, store.ReleasedCount);
        Assert.False(manager.isHolding("GIN"));
    }

    [Fact]
    public void A_receiver_that_throws_is_logged_and_the_load_stays_held_for_release()
    {
        var (manager, store, receiver) = Start();
        receiver.Throw = true;
        using var log = new LogCapture();
        manager.LoadUISound(Sounds, receiver);
        // The exception must stay inside the manager: it reaches the log but not this call.
        store.Requests[0].Complete(new Clip("t"), new Clip("c"));
        Assert.Contains(log.Lines, l => l.Contains("receiver broke", StringComparison.Ordinal));
        manager.UnloadUISoundAsset();
        Assert.Equal(1, store.ReleasedCount);
    }
}
