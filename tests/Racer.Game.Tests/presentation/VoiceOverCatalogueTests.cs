/*
 * Checks the voice-line catalogue, the loading and unloading of its clips, the playing of taunts
 * and the loot box preview. Most tests go through StartManual, which swaps in a store whose
 * requests wait until the test completes them, so the state before, between and after answers can
 * be inspected. The test of the shipped clips keeps the regular store and runs frames until they
 * have loaded. Several tests remove records from the manager's list to reach the cases where a
 * hero has few taunts or none.
 */
using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Game.Presentation;
using Racer.Game.Tests.Core;
using Racer.Platform.Audio;
using Racer.Platform.Objects;
using Racer.Platform.Storage;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Presentation;

public sealed class VoiceOverCatalogueTests
{
    /// <summary>
    /// The manual store goes in after Players.Start and before any voice is requested, so the
    /// tests' own loads land in store.Requests.
    /// </summary>
    private static (VoiceOverManager Voices, ManualAssetStore Store) StartManual()
    {
        Players.Start();
        var store = new ManualAssetStore();
        Assets.Use(store);
        return (VoiceOverManager.Instance!, store);
    }

    private static AudioClip Clip(string name) => AudioClip.Create(name, 100, 1, 22050);

    [Fact]
    public void The_shipped_lines_give_every_hero_one_default_taunt_and_a_clip_file_for_each_line()
    {
        var (voices, _) = StartManual();
        foreach (var hero in HeroManager.Instance!.getHeroNames())
        {
            Assert.Single(voices.getHeroTaunts(hero), t => t.isDefaultTaunt);
            // One default plus at least one other, which leaves getRandomTaunt something to choose
            // from for each hero.
            Assert.True(voices.getHeroTaunts(hero).Count >= 2);
        }
        Assert.All(voices.voiceOverList, v => Assert.True(File.Exists(Path.Combine(Resources.Library.Root, v.clip.Key + ".wav")), v.clip.Key));
        Assert.True(voices.doesVoiceLineExist(112));
        Assert.False(voices.doesVoiceLineExist(7));
    }

    [Fact]
    public void The_random_taunts_skip_the_defaults_and_answer_nothing_for_a_hero_without_taunts()
    {
        var (voices, _) = StartManual();
        Assert.Contains(voices.getRandomTaunt(HeroName.GIN), new[] { 302, 303 });
        // With 303 gone, 302 is the only taunt left that is not the default, which makes the
        // random pick predictable.
        voices.voiceOverList.RemoveAll(v => v.uniqueId == 303);
        Assert.Equal(302, voices.getRandomTaunt(HeroName.GIN));
        voices.voiceOverList.RemoveAll(v => v.uniqueId == 302);
        // 0 stands for no taunt here. The default 301 remains in the list, yet only
        // getRandomHeroTaunt falls back on it.
        Assert.Equal(0, voices.getRandomTaunt(HeroName.GIN));
        Assert.Equal(301, voices.getRandomHeroTaunt(HeroName.GIN)!.uniqueId);
        voices.voiceOverList.RemoveAll(v => v.heroName == HeroName.GIN && v.type == VoiceOverType.VO_Taunt);
        Assert.Null(voices.getRandomHeroTaunt(HeroName.GIN));
    }

    [Fact]
    public void A_hero_asked_for_twice_shares_one_set_of_clips_and_the_second_answer_changes_nothing()
    {
        var (voices, store) = StartManual();
        voices.LoadVoiceSoundHero(HeroName.SOPHIA);
        voices.LoadVoiceSoundHero(HeroName.SOPHIA);
        Engine.Current.Step(1 / 30.0);
        var records = voices.getHeroVoiceOverList(HeroName.SOPHIA);
        // The references follow the order of the records, which lets the answer's clips be matched
        // to them by position.
        Assert.Equal(records.Select(r => r.clip), store.Requests[0].References);

        var first = records.Select(r => Clip("first " + r.uniqueId)).ToArray();
        store.Requests[0].Complete(first);
        // The second answer carries different clips, so overwriting the first set would be
        // noticed.
        store.Requests[1].Complete([.. records.Select(r => (object)Clip("second"))]);
        Assert.Equal(first, records.Select(r => r.clipAudio));
        Assert.Equal([HeroName.SOPHIA, HeroName.SOPHIA], voices.heroListVoiceLoaded);

        voices.UnloadVoiceSoundHero(HeroName.SOPHIA);
        // The list holds one entry per load call, not per hero: two loads give two entries, and
        // one unload takes away one of them while clearing the clips.
        Assert.Equal([HeroName.SOPHIA], voices.heroListVoiceLoaded);
        Assert.All(records, r => Assert.Null(r.clipAudio));
    }

    [Fact]
    public void A_single_taunt_has_no_clip_until_the_loader_answers()
    {
        var (voices, store) = StartManual();
        voices.LoadOneVoiceSoundHero(HeroName.BROOKE, 602);
        voices.LoadOneVoiceSoundHero(HeroName.BROOKE, 611);
        Engine.Current.Step(1 / 30.0);
        Assert.Null(voices.getTauntClip(HeroName.BROOKE, 602));
        var clip = Clip("taunt");
        // Two taunts were asked for but a single request is expected; the check fails if 611 also
        // reaches the store.
        Assert.Single(store.Requests).Complete(clip);
        Assert.Same(clip, voices.getTauntClip(HeroName.BROOKE, 602));
        // The lookup needs hero and id to agree: 602 is loaded, but not for CALUM.
        Assert.Null(voices.getTauntClip(HeroName.CALUM, 602));

        voices.UnloadAllVoiceSound();
        Assert.Null(voices.getTauntClip(HeroName.BROOKE, 602));
        Assert.Empty(voices.heroListVoiceLoaded);
    }

    [Fact]
    public void The_shipped_clips_load_through_the_asset_store()
    {
        Players.Start();
        var voices = VoiceOverManager.Instance!;
        voices.LoadVoiceSoundHero(HeroName.CALUM);
        Engine.Current.RunFrames(3, 1 / 30.0);
        var records = voices.getHeroVoiceOverList(HeroName.CALUM);
        // The null-conditional turns a clip that did not load into a failed comparison rather than
        // an exception.
        Assert.All(records, r => Assert.Equal(Path.GetFileName(r.clip.Key), r.clipAudio?.Name));
        Assert.All(records, r => Assert.True(r.clipAudio!.Length > 0.3f));
    }

    [Fact]
    public void The_taunt_of_the_selected_hero_is_played_by_the_registered_runner_and_nothing_without_a_line()
    {
        var (voices, _) = StartManual();
        var loader = Players.Load();
        var runner = new GameObject("Runner").AddComponent<PlayerVoiceOvers>();
        voices.playTaunt();
        // No runner is registered yet, so the id keeps its starting value of -1.
        Assert.Equal(-1, runner.lastTauntId);

        voices.registerLocalPlayer(runner.Transform);
        loader.playerProfile.selectedHeroName = HeroName.SOPHIA;
        voices.playTaunt();
        Assert.Equal(401, runner.lastTauntId);

        loader.playerVoiceLines.unquippedVoiceLineForHero(HeroName.SOPHIA);
        // Resets the 401 left by the previous taunt; otherwise a call that plays nothing could not
        // be told from one that repeats it.
        runner.lastTauntId = -1;
        voices.playTaunt();
        Assert.Equal(-1, runner.lastTauntId);
    }

    [Fact]
    public void The_loot_box_preview_unloads_only_what_it_was_given()
    {
        Players.Start();
        var preview = new GameObject("Preview").AddComponent<VoicesLineLootBox>();
        preview.audioSource = preview.GameObject.AddComponent<AudioSource>();
        // Unloading before anything was given must pass quietly and leave the preview
        // uninitialized.
        preview.UnloadSound();
        Assert.False(preview.IsInitialized);
        preview.initialize(Clip("line"));
        preview.UnloadSound();
        Assert.Null(preview.audioSource.Clip);
        Assert.False(preview.IsInitialized);
    }
}
