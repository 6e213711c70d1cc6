/*
 * Drives CoopWaveGenerator through activateNewWave and checks the zombies, the HUD texts, the
 * runners and the race status that follow. Most tests build a CoopFixture, which marks the map's
 * triggers as fired so that only the test starts waves, and then call Runners to place a person
 * and a bot whose AI is switched off. The generator, the current RaceSession and the static wave
 * counter are shared state that the tests read directly. Time moves only when a test asks for
 * frames or seconds, so a delay can be checked just before and just after it ends.
 */
using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Game.Creatures;
using Racer.Game.Multiplayer;
using Racer.Game.Presentation;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Track;
using Racer.Game.Ui;
using Racer.Platform.Device;
using Racer.Platform.Objects;

namespace Racer.Game.Tests.Creatures;

/// <summary>The co-operative mode on Cemetery on the manual clock: waves from the triggers, downs, watching the partner, coming back, game over.</summary>
public sealed class CoopWaveTests
{
    /// <summary>The messages the race HUD was asked to show.</summary>
    private sealed class MessageHud : Racer.Game.Tests.Runner.SilentRaceHud
    {
        /// <summary>
        /// Collects the texts in the order they arrive; the duration is not kept.
        /// </summary>
        public List<string> Messages { get; } = [];

        public bool LeavesShortly { get; private set; }

        public override void activateUserMessage(string text, float duration) => Messages.Add(text);

        public override void leaveRoomShortly() => LeavesShortly = true;
    }

    /// <summary>
    /// Expected texts come from the same table as the shown ones, so the tests do not depend on the
    /// wording or the language.
    /// </summary>
    private static string Text(string key) => LocalizationManager.Instance.getText(key);

    [Theory]
    [InlineData(PlayMode.PlayAgainstOneBot, false)]
    [InlineData(PlayMode.PlayTutorialFirstRace, false)]
    [InlineData(PlayMode.PlayCoopWithOneBot, true)]
    public void Only_a_co_operative_race_shows_the_waves_and_downs(PlayMode mode, bool shown)
    {
        var f = new Racer.Game.Tests.Runner.RaceFixture(mode == PlayMode.PlayCoopWithOneBot ? "Cemetery" : "Forest", mode, hud: true);
        f.Frames(3);
        // Inactive objects are searched too, so a HUD that exists but is hidden would also fail
        // the other modes.
        Assert.Equal(shown, EngineObject.FindObjectOfType<CoopHud>(true) != null);
    }

    [Fact]
    public void The_race_hud_announces_each_new_wave()
    {
        var f = new Racer.Game.Tests.Runner.RaceFixture("Cemetery", PlayMode.PlayCoopWithOneBot, hud: true);
        f.Frames(3);
        var hud = EngineObject.FindObjectOfType<HUDMultiplayer>(true)!;
        var generator = CoopWaveGenerator.Instance!;
        // Must come before the activation, because it replaces the generator's wave list.
        OneWave(generator);
        generator.activateNewWave(generator.Transform);
        // No frame runs between the activation and this check, so the announcement must be made
        // within the call itself.
        Assert.Equal(string.Format(Text("COOP_WAVE"), 1), hud.userMessageText!.Value);
        Assert.True(hud.userMessageText.GameObject.ActiveSelf);
    }

    /// <summary>One wave of four locations: delays 0, 1 and 2.5 s (the last with a coffin), one without spawn data, one missing.</summary>
    private static void OneWave(CoopWaveGenerator generator)
    {
        var template = new GameObject("Test Wave");
        var wave = template.AddComponent<ZombieWave>();
        foreach (var (delay, lateral) in new[] { (0f, 0f), (1f, 2f), (2.5f, -2f) })
        {
            var at = new GameObject("Location");
            at.Transform.SetParent(template.Transform, false);
            at.Transform.LocalPosition = new Vector3(lateral, 0f, 40f);
            var data = at.AddComponent<ZombieSpawnData>();
            data.spawnDelay = delay;
            data.spawnType = ZombieSpawnType.Walk;
            // Only the location with a delay of 2.5 s gets a coffin.
            data.addCoffin = delay > 2f;
            wave.spawnLocations.Add(at);
        }
        // This location and the null after it must be skipped without an error, so the wave yields
        // three zombies from five entries.
        wave.spawnLocations.Add(new GameObject("No Data"));
        wave.spawnLocations.Add(null);
        // Leaves this as the only wave, so a second activation runs past the end of the list.
        generator.waveList.Clear();
        generator.waveList.Add(wave);
    }

    private static int Count<T>() where T : Component => EngineObject.FindObjectsOfType<T>().Length;

    /// <summary>
    /// The times lie around the delays of 0, 1 and 2.5 s: at 0.9 s only the first zombie is there,
    /// at 1.1 s the second has joined, and at 2.6 s the third has come with its coffin.
    /// </summary>
    [Theory]
    [InlineData(0.1, 1, 0)]
    [InlineData(0.9, 1, 0)]
    [InlineData(1.1, 2, 0)]
    [InlineData(2.6, 3, 1)]
    public void A_trigger_starts_a_wave_whose_zombies_come_each_after_its_own_delay(double seconds, int zombies, int coffins)
    {
        var c = new CoopFixture();
        c.Runners();
        OneWave(c.Generator);
        var waves = new List<int>();
        c.Generator.coopNewWave += waves.Add;
        c.Generator.activateNewWave(c.Tile.Transform);
        // The event carries the number of the wave, counted from 1, and is raised before any time
        // passes.
        Assert.Equal([1], waves);
        Assert.Equal(1, CoopWaveGenerator.numberOfWavesTriggered);
        Assert.Equal(string.Format(GameCulture.EnUs, Text("COOP_WAVE"), 1), c.Generator.Hud!.waveText!.Value);
        c.Seconds(seconds);
        Assert.Equal((zombies, coffins), (Count<ZombieController>(), Count<CoffinController>()));
    }

    [Fact]
    public void The_maps_triggers_ask_once_each_even_when_both_runners_enter_together()
    {
        // The one test here that keeps the map's own triggers, since they are what it checks.
        var c = new CoopFixture(triggers: true);
        var (person, partner) = c.Runners();
        var first = EngineObject.FindObjectsOfType<WaveTriggerPlace>(includeInactive: true).OrderBy(p => p.waveIndex).First();
        var tile = first.Transform.Root.GetComponent<SegmentInfo>()!;
        c.F.Tile(tile.tileIndex);
        // Puts the person 3 m in front of the trigger and the partner 2 m beside it, so that both
        // run into it together. A trigger that answered each runner would count two waves.
        person.Transform.Position = first.Transform.Position - first.Transform.Forward * 3f - Vector3.UnitY * 1.5f;
        partner.Transform.Position = person.Transform.Position + first.Transform.Right * 2f;
        c.Seconds(0.6);
        Assert.Equal(1, CoopWaveGenerator.numberOfWavesTriggered);
        Assert.True(first.GetComponent<TriggerWave>()!.fired);
    }

    [Fact]
    public void Without_zombies_a_wave_still_counts_and_speeds_the_runners_up()
    {
        var c = new CoopFixture();
        var (person, _) = c.Runners();
        PlayerDataManager.Instance!.playerDebugConfiguration.setDebugInfoType(DebugInfoType.DONT_SPAWN_ZOMBIES);
        var before = person.playerRun!.getRunSpeed();
        c.Generator.activateNewWave(c.Tile.Transform);
        // Two waves are started without a pause, and both must count although neither brings a
        // zombie.
        c.Generator.activateNewWave(c.Tile.Transform);
        c.Seconds(3);
        Assert.Equal(2, CoopWaveGenerator.numberOfWavesTriggered);
        Assert.Equal(0, Count<ZombieController>());
        Assert.True(person.playerRun.getRunSpeed() > before);
    }

    [Fact]
    public void A_runner_down_watches_its_partner_after_2_25_s_and_comes_back_on_the_partners_tile_with_the_next_wave()
    {
        var c = new CoopFixture();
        var (person, partner) = c.Runners();
        person.killPlayer(DeathType.Zombie);
        c.Frames(2);
        Assert.Contains(person.playerRace!, c.Generator.deadPlayerList);
        Assert.Equal(1, c.Generator.downs);
        Assert.Equal(string.Format(GameCulture.EnUs, Text("COOP_DOWNS"), 1), c.Generator.Hud!.downsText!.Value);
        // The watching starts 2.25 s after the down. The check here falls just before that moment
        // and the one after another 0.1 s falls just behind it.
        c.Seconds(2.2);
        Assert.False(partner.playerCamera!.isBeingSpectated);
        c.Seconds(0.1);
        Assert.True(partner.playerCamera.isBeingSpectated);
        Assert.Equal(Text("COOP_SPECTATING"), c.Generator.Hud!.topMessageText!.Value);
        Assert.True(c.Generator.Hud.topMessageText.GameObject.ActiveSelf);
        // A second death of the same down changes nothing: it is still one down.
        person.killPlayer(DeathType.Zombie);
        c.Seconds(3);
        // Time alone does not bring a runner back; only the next wave does.
        Assert.Equal(PlayerCharacterState.Dying, person.getCharacterState());
        Assert.Equal(1, c.Generator.downs);

        c.Generator.activateNewWave(c.Tile.Transform);
        // Read before time moves on, because the partner keeps running and may reach another tile
        // while the person returns.
        var partnersTile = partner.currentTile;
        // The return has begun by now: the runner is on the tile, off the dead list and no longer
        // watching. Running again takes longer and is waited for below.
        c.Seconds(0.15);
        Assert.Equal(partnersTile, person.currentTile);
        Assert.DoesNotContain(person.playerRace!, c.Generator.deadPlayerList);
        Assert.False(partner.playerCamera.isBeingSpectated);
        Assert.False(c.Generator.Hud.topMessageText.GameObject.ActiveSelf);
        c.F.Until(() => person.getCharacterState() == PlayerCharacterState.Running, 4, "the return");
        // One runner down and back again must not end the race.
        Assert.Equal(RaceStatus.IN_PROGRESS, RaceSession.Current.Status);
    }

    /// <summary>The partner of a runner who went down says its hero's line as it starts being watched, and not before.</summary>
    [Fact]
    public void The_partner_of_a_downed_runner_speaks_its_partner_down_line_when_the_watching_starts()
    {
        var c = new CoopFixture();
        var (person, partner) = c.Runners();
        var catalogue = new GameObject("Voices");
        using (GameObject.Construct()) catalogue.AddComponent<VoiceOverManager>().voiceOversData = VoiceOversData.Load();
        // The voice belongs to the partner who is still running, not to the runner who went down.
        var voice = partner.GetComponent<PlayerVoiceOvers>() ?? PlayerVoiceOvers.AddTo(partner.GameObject);
        voice.initializeVoiceOvers(HeroName.GIN);
        person.killPlayer(DeathType.Zombie);
        c.Seconds(2.2);
        // Still silent shortly before the 2.25 s are over, so the line is tied to the watching and
        // not to the death.
        Assert.Null(voice.lastLine);
        c.Seconds(0.1);
        Assert.Equal(VoiceOverType.VO_COOP_PARTNER_DIED, voice.lastLine?.type);
    }

    [Fact]
    public void A_wave_within_2_25_s_of_a_down_cancels_the_switch_to_watching()
    {
        var c = new CoopFixture();
        var (person, partner) = c.Runners();
        person.killPlayer(DeathType.Zombie);
        // Less than 2.25 s, so the switch is still pending when the wave comes.
        c.Seconds(1);
        c.Generator.activateNewWave(c.Tile.Transform);
        // Three seconds after the down, the moment of the switch has passed, so a switch that was
        // not cancelled would show by now.
        c.Seconds(2);
        Assert.False(partner.playerCamera!.isBeingSpectated);
        Assert.False(c.Generator.Hud!.topMessageText!.GameObject.ActiveSelf);
        Assert.NotEqual(PlayerCharacterState.Dying, person.getCharacterState());
    }

    [Fact]
    public void Both_runners_down_is_game_over_and_the_local_player_keeps_the_waves_reached()
    {
        var c = new CoopFixture();
        var (person, partner) = c.Runners();
        var hud = new MessageHud();
        // Replaced before the deaths, so that the game-over message reaches the recording HUD.
        RaceSession.Current.Hud = hud;
        for (var i = 0; i < 3; i++) c.Generator.activateNewWave(c.Tile.Transform);
        partner.killPlayer(DeathType.Zombie);
        c.Frames(2);
        // With one runner still up the race goes on.
        Assert.Equal(RaceStatus.IN_PROGRESS, RaceSession.Current.Status);
        // A different cause of death, which must count towards the game over just the same.
        person.killPlayer(DeathType.Obstacle);
        c.Frames(2);
        Assert.Equal(RaceStatus.COMPLETED, RaceSession.Current.Status);
        Assert.Contains(Text("COOP_GAME_OVER"), hud.Messages);
        Assert.True(hud.LeavesShortly);
        Assert.Equal([XPAwardType.SCORE_BONUS, XPAwardType.WAVE_BONUS], RaceSession.Current.RaceManager.raceAwardList);
        // Three waves were started but the record says 2: the wave during which the runners fall
        // does not count as beaten.
        Assert.Equal(2, GameManager.Instance.playerStatistics!.getStatisticData(StatisticDataType.COOP_HIGH_SCORE_WAVES));
        // Nobody comes back after the game is over.
        c.Generator.activateNewWave(c.Tile.Transform);
        c.Seconds(1);
        Assert.Equal(PlayerCharacterState.Dying, person.getCharacterState());
    }

    [Fact]
    public void After_the_last_wave_the_next_trigger_ends_the_waves_the_runners_stop_and_the_game_is_over()
    {
        var c = new CoopFixture();
        var (person, partner) = c.Runners();
        var hud = new MessageHud();
        RaceSession.Current.Hud = hud;
        // With a single wave in the list, the first activation uses it up and the second finds
        // none left.
        OneWave(c.Generator);
        c.Generator.activateNewWave(c.Tile.Transform);
        Assert.Equal(RaceStatus.IN_PROGRESS, RaceSession.Current.Status);
        c.Generator.activateNewWave(c.Tile.Transform);
        // The end of the waves is announced at once, but the game is over only when the runners
        // have stopped, hence the wait that follows.
        Assert.Contains(Text("COOP_END_OF_WAVES"), hud.Messages);
        c.F.Until(() => RaceSession.Current.Status == RaceStatus.COMPLETED, 4, "the runners stopping");
        Assert.Contains(Text("COOP_GAME_OVER"), hud.Messages);
        // The trigger after the last wave does not count as a wave, so the counter stays at 1 and
        // the waves beaten at 0.
        Assert.Equal(1, CoopWaveGenerator.numberOfWavesTriggered);
        Assert.Equal(0, CoopWaveGenerator.WavesBeaten);
        _ = (person, partner);
    }

    [Fact]
    public void The_controller_leaves_races_that_are_not_co_operative()
    {
        // The map is the same as in the co-op tests, so only the mode can make the difference.
        var f = new Racer.Game.Tests.Runner.RaceFixture("Cemetery", PlayMode.PlayAgainstOneBot);
        f.Frames(1);
        Assert.Null(CoopWaveGenerator.Instance);
        // A null Instance could hide a controller that is still in the scene, so the objects are
        // searched as well.
        Assert.Empty(EngineObject.FindObjectsOfType<CoopWaveGenerator>());
    }
}
