/*
 * Checks how cards and the objects they place behave, from the pure blast, lane and break-out
 * formulas to whole races run on a manual clock. Racing stages one person and one bot, and the
 * returned Race plays cards, finds the spawned object and advances time. A test either plays a
 * card through CardHandler or creates the object itself with CardObjectData on Network.Client,
 * which skips the card's own choice of target. It then steps the clock past a known moment and
 * compares health, movement, active cards or the object's existence. CardHandler, CardManager and
 * RaceSession are reached through statics, so Racing must run before anything reads them.
 */
using Racer.Game.Cards;
using Racer.Game.Cards.Objects;
using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Scenes;
using Racer.Game.Tests.Runner;
using Racer.Game.Track;
using Racer.Platform.Net;
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Cards;

/// <summary>
/// The cards that act on opponents and the objects cards place, offline on Forest's straight tile 1 (this client
/// is the master): a person casts at 20 m, a bot stands ahead in the same lane, against the manual clock.
/// </summary>
public sealed class CardObjectTests
{
    /// <summary>
    /// Bundles one staged race, so a test reads as cast, wait, check. It holds references only; the
    /// state lives in the fixture and the two runners.
    /// </summary>
    private sealed class Race(RaceFixture f, PlayerControl caster, PlayerControl bot)
    {
        public RaceFixture F { get; } = f;
        public PlayerControl Caster { get; } = caster;
        public PlayerControl Bot { get; } = bot;

        /// <summary>
        /// Casts through the same handler a real cast uses, always as the person. The result says
        /// that the card was activated, not that it hit: with no runner in reach it is still true
        /// and nothing is spawned.
        /// </summary>
        public bool Play(CardName card, int level = 1) => CardHandler.Instance!.activateCard(Caster, card, "Tester", level);

        /// <summary>
        /// Gives null when no such object is alive, which the tests use to prove that an object has
        /// gone. With two of one type alive, which one comes first is not settled here, so a test
        /// with two must pick by identity.
        /// </summary>
        public T? Object<T>() where T : CardSpawnedObject => EngineObject.FindObjectsOfType<T>().FirstOrDefault();

        public int Health(PlayerControl r) => r.playerHealth!.getHealth();

        public void Seconds(double s) => F.Seconds(s);

        /// <summary>Puts every runner back into a running pose without moving (a stumble or a hold changes it).</summary>
        public void Stand()
        {
            // The pattern groups as "is (Stumbling or Idle)", so a runner in any other state is
            // left alone, and one without a playerControl is skipped.
            foreach (var r in RaceSession.Current.Runners)
                if (r.playerControl is { } c && c.playerCharacterState is PlayerCharacterState.Stumbling or PlayerCharacterState.Idle) c.playerCharacterState = PlayerCharacterState.Running;
        }
    }

    /// <summary>
    /// Both distances are metres along tile 1, with the caster fixed at 20. The defaults therefore
    /// put the bot 10 m ahead in the same lane, and botMetres 60 puts it 40 m ahead.
    /// </summary>
    private static Race Racing(float botMetres = 30f, float botLateral = 0f)
    {
        var f = new RaceFixture();
        var tile = f.Tile(1);
        var caster = f.Person(RaceFixture.OnTile(tile, 20f), 0f);
        var bot = f.Bot(RaceFixture.OnTile(tile, botMetres, botLateral), 0f, "Botty");
        // The using covers only this one call, so the construct scope closes before the first
        // frame runs. Cards are built after both runners exist, and CardHandler and CardManager
        // can be used from here on.
        using (GameObject.Construct()) RaceSessionBuilder.BuildCards();
        f.Frames(2);
        // Set after the two frames, so that the frames cannot overwrite it. A runner added later
        // by a test misses this loop and has to be put into Running by that test.
        foreach (var r in RaceSession.Current.Runners) r.playerControl!.playerCharacterState = PlayerCharacterState.Running;
        return new Race(f, caster, bot);
    }

    /// <summary>
    /// Reads the expected number from the card's own table, so a balance change does not break the
    /// tests. The level must match the one given to Play; both default to 1. An unknown card fails
    /// here on the null.
    /// </summary>
    private static float V(CardName card, CardPropertyType type, int level = 1) => CardManager.Instance!.getCardByName(card)!.getCardPropertyValue(type, level);

    // ---------------------------------------------------------------- the rules in numbers

    public static TheoryData<float, float, float, int, CardSpawnedObject.BlastOutcome, int, bool> Blasts => new()
    {
        // radius, distance, damage, health -> outcome, amount, credited
        { 12f, 3f, 40f, 100, CardSpawnedObject.BlastOutcome.Damage, 40, true },       // exactly a quarter: full damage
        { 12f, 0f, 40.9f, 100, CardSpawnedObject.BlastOutcome.Damage, 40, true },     // cut toward zero
        { 12f, 12f, 40f, 100, CardSpawnedObject.BlastOutcome.Damage, 0, false },      // at the radius: 0, still a stumble
        { 12f, 12.01f, 40f, 100, CardSpawnedObject.BlastOutcome.Nothing, 0, false },
        { 12f, 7.5f, 40f, 100, CardSpawnedObject.BlastOutcome.Damage, 20, false },    // half way along the fall-off
        { 12f, 7.5f, 40f, 20, CardSpawnedObject.BlastOutcome.Kill, 20, false },       // the fall-off reaches the health
        { 12f, 2f, 0f, 100, CardSpawnedObject.BlastOutcome.Kill, 0, false },          // damage 0 kills inside a quarter
        { 12f, 6f, 0f, 100, CardSpawnedObject.BlastOutcome.Damage, 0, false },        // and only trips further out
        { 4f, 2.5f, 5f, 100, CardSpawnedObject.BlastOutcome.Damage, 2, false },       // 2.5 rounds half to even
    };

    /// <summary>
    /// The full-damage zone ends at a quarter of the radius, and from there the damage falls in a
    /// straight line. For radius 12 and distance 7.5 the share is (12 - 7.5) / (12 - 3) = 0.5, so
    /// 40 becomes 20. For radius 4 and distance 2.5 it is 1.5 / 3 = 0.5, so 5 becomes 2.5 and is
    /// rounded to 2.
    /// </summary>
    [Theory]
    [MemberData(nameof(Blasts))]
    public void A_blast_does_full_damage_within_a_quarter_of_its_radius_and_falls_off_to_nothing_at_the_radius(
        float radius, float distance, float damage, int health, CardSpawnedObject.BlastOutcome outcome, int amount, bool credited)
    {
        Assert.Equal(outcome, CardSpawnedObject.RunnerDamage(radius, distance, damage, health, out var got, out var byCaster));
        Assert.Equal(amount, got);
        // In the table the caster is credited only in the two rows that deal full, non-zero
        // damage. The fall-off rows and the kill by zero damage leave the credit off.
        Assert.Equal(credited, byCaster);
    }

    /// <summary>
    /// Objects share the runners' curve but have no outcome: the method takes no health and returns
    /// only an amount. Damage 0 at distance 1 therefore gives 0 here, where the same blast would
    /// kill a runner, and beyond the radius the result is 0 as well.
    /// </summary>
    [Theory]
    [InlineData(12f, 2.9f, 40f, 40)]
    [InlineData(12f, 7.5f, 40f, 20)]
    [InlineData(12f, 13f, 40f, 0)]
    [InlineData(12f, 1f, 0f, 0)]
    public void An_objects_health_takes_the_same_fall_off(float radius, float distance, float damage, int expected) =>
        Assert.Equal(expected, CardSpawnedObject.GetObjectDamage(radius, distance, damage));

    /// <summary>
    /// More taps lengthen the hold and more skill shortens it: four taps take 1.5 s at skill 0 and
    /// 1 s at skill 60. The comparison is to four decimals because the last value, 5/3, has no
    /// exact float.
    /// </summary>
    [Theory]
    [InlineData(4, 60, 1f)]
    [InlineData(4, 0, 1.5f)]
    [InlineData(8, 30, 2f)]
    [InlineData(8, 99, 1.6666666f)] // skill beyond the scale counts as the top
    public void A_held_bot_breaks_out_by_its_taps_and_skill(int taps, int skill, float seconds) =>
        Assert.Equal(seconds, CardHoldObject.BotBreakOutTime(taps, skill), 4);

    /// <summary>
    /// What counts is the offset across the object's heading, not world X. At yaw 90 the right-hand
    /// side points along negative Z, so z = -1.5 is the right lane, and at yaw -90 the same point
    /// is the left one. At yaw 45 an offset of (5, 5) lies straight along the heading and cancels
    /// out to the centre.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 0f, Lanes.Center)]
    [InlineData(0f, -1f, 0f, Lanes.Left)]
    [InlineData(0f, 2f, 0f, Lanes.Right)]
    [InlineData(90f, 0f, -1.5f, Lanes.Right)]
    [InlineData(-90f, 0f, -1.5f, Lanes.Left)]
    [InlineData(45f, 5f, 5f, Lanes.Center)]
    public void An_object_knows_its_lane_from_its_yaw_and_its_offset_from_the_tile(float yaw, float x, float z, Lanes lane) =>
        Assert.Equal(lane, CardSpawnedObject.LaneOf(yaw, new Vector3(x, 0f, z), Vector3.Zero));

    [Fact]
    public void Two_decoys_of_one_caster_land_on_the_same_point_and_a_deck_reads_back_without_a_trailing_comma()
    {
        // The fixture is built for what its constructor sets up and is then dropped. No race is
        // joined, as the decoy point depends on the caster's id and needs no runner.
        _ = new RaceFixture(joinOffline: false);
        var first = CardDecoy.DecoyPoint(1001);
        // Asking twice with the same id must give the same point, so the offset cannot come from a
        // generator that moves on with each call. The ranges below keep it within 5 cm sideways
        // and up to 25 cm behind.
        Assert.Equal(first, CardDecoy.DecoyPoint(1001));
        Assert.InRange(first.X, -0.05f, 0.05f);
        Assert.InRange(first.Z, -0.25f, 0f);
        // The text is name, level, name, level in list order, with commas only between items.
        Assert.Equal("Heal,3,Armor,1", CardDecoy.DeckText([(CardName.Heal, 3), (CardName.Armor, 1)]));
    }

    /// <summary>
    /// The wall must stand at least 25 m past the zipline's end, so the forward offset is the
    /// larger of 20 and 25 less the metres run since. After 2 m the usual 20 would land at 22, so
    /// it grows to 23. At 5 m both give 20, and at 10 m the usual 20 is already far enough.
    /// </summary>
    [Theory]
    [InlineData(5f, 20f)]      // the spawn point 25 past the end: pulled back to 25 less the 5 run since
    [InlineData(2f, 23f)]
    [InlineData(10f, 20f)]     // the spawn point 30 past the end: the offset as set
    public void A_fire_wall_played_just_after_a_zipline_keeps_clear_of_its_end(float metresSinceZipline, float forward)
    {
        var race = Racing();
        var wall = CardHandler.Instance!.GetCard(CardName.Fire_wall)!;
        // Places the end of the zipline straight behind the caster, which is the same as having
        // run that many metres since letting go.
        race.Caster.positionWhenLastDetachedFromZipline = race.Caster.Transform.Position - race.Caster.Transform.Forward * metresSinceZipline;
        Assert.Equal(forward, wall.getSpawnOffset(true, race.Caster).Z, 3);
        // The adjustment is worked out for each call and must not be written back to the shared
        // card, or later casts would inherit it. Passing false asks for the plain offset and
        // ignores the zipline.
        Assert.Equal(20f, wall.spawnOffset.Z);
        Assert.Equal(20f, wall.getSpawnOffset(false, race.Caster).Z);
    }

    // ---------------------------------------------------------------- creation data

    public static TheoryData<string, object?[]> BadData => new()
    {
        { CardServices.FREEZE, [1001, 2.5f, 8, 1001, 4] },                  // five items: the sixth is missing
        { CardServices.FREEZE, [1001, "2.5", 8, 1001, 4, null] },
        { CardServices.STASIS, [1001, 2.5f, "6"] },
        { CardServices.SENTRY, [1001, 8f, 25f, 8] },
        { CardServices.SENTRY_MISSILE, [1001, 1f, -1, 10f, 8, 12] },                 // a number where the direction goes
        { CardServices.LIGHTNING, [1001, 1002, 35] },
        { CardServices.ZAPPOMATIC, [1001, 40f, 25, 12f] },                   // no link
        { CardServices.ZAPPOMATIC, [1001, 40f, 25, 12f, 1, 2, 3, 4, 5, 6, 7, 8, 9] },
        { CardServices.FIREWALL, [1001, 5f, 30f] },
        { CardServices.FORCE_FIELD, [1001, 6f, 4f] },
        { CardServices.TRIP_MINE, [1001, 4f, 30f, 20] },                       // a whole number where seconds go
        { CardServices.GRENADE, [] },
        { CardServices.HOMING_MISSILE, [1001, 45f, 30f] },
        { CardServices.SMOKE_BOMB, ["1001", 4f] },
        { CardServices.SHOCKWAVE, [1001, 8f] },
        { CardServices.QUANTUM_RIFT, [1001, 40, 1002, 7] },
    };

    /// <summary>
    /// Each row breaks the item count or one item's type: a string for a number, a missing or extra
    /// item, a float where a whole number belongs. Such an object must neither throw nor act, but
    /// remove itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadData))]
    public void A_card_object_created_with_data_of_the_wrong_shape_removes_itself_without_acting(string template, object?[] data)
    {
        var race = Racing();
        var before = race.Health(race.Bot);
        // Created right on top of the bot, so an object that acted in spite of its bad data would
        // show up in the bot's health.
        var go = Network.Client.InstantiateRoomObject(template, race.Bot.Transform.Position, Quaternion.Identity, data);
        Assert.NotNull(go);
        race.Seconds(1.5);
        Assert.True(go!.IsDestroyed, "the object is gone");
        Assert.Equal(before, race.Health(race.Bot));
    }

    /// <summary>
    /// Wrong shape is refused, but a right shape with wild numbers is accepted and clamped, so
    /// TryRead returns true in all three reads.
    /// </summary>
    [Fact]
    public void The_readers_hold_numbers_within_what_a_card_can_give()
    {
        Assert.True(CardObjectData.Freeze.TryRead([1, 1e9f, 1000, 2, 1_000_000, null], out var f));
        Assert.Equal(CardObjectData.MAX_SECONDS, f.Duration);
        // Taps are held between 1 and 100: 1000 comes back as 100, and the 0 read below comes back
        // as 1. Negative seconds and damage become 0.
        Assert.Equal(100, f.Taps);
        Assert.Equal(CardObjectData.MAX_DAMAGE, f.DamagePerSecond);
        Assert.True(CardObjectData.Freeze.TryRead([1, -3f, 0, 2, -5, null], out f));
        Assert.Equal((0f, 1, 0), (f.Duration, f.Taps, f.DamagePerSecond));
        // A smaller whole-number type is widened, so a byte 30 reads as speed 30. A float 30 in
        // the same place is refused, as the homing missile row of BadData shows.
        Assert.True(CardObjectData.Missile.TryRead([1, 45f, (byte)30], out var m));
        Assert.Equal(30, m.Speed);
    }

    // ---------------------------------------------------------------- objects on the track

    [Fact]
    public void A_freeze_holds_its_target_in_ice_for_the_bots_break_out_time_then_the_ice_shatters_and_goes()
    {
        var race = Racing();
        Assert.True(race.Play(CardName.Freeze));
        race.Seconds(0.2);
        var ice = race.Object<FreezeController>();
        Assert.NotNull(ice);
        Assert.Same(race.Bot.playerRace, ice!.affectedPlayerRace);
        Assert.False(race.Bot.playerMovementEnabled);
        Assert.True(race.Bot.playerSpell!.isCardActive(CardName.Freeze));
        Assert.Equal(race.Bot.Transform.Position.X, ice.Transform.Position.X, 3);

        // The 30 is the skill the wait is worked out for, and it has to agree with the skill of
        // the fixture's bot. The 0.2 s already run since the cast serve as the margin past the
        // break-out.
        var held = CardHoldObject.BotBreakOutTime((int)V(CardName.Freeze, CardPropertyType.TAPS), 30);
        race.Seconds(held);
        Assert.True(race.Bot.playerMovementEnabled, "the bot goes free");
        Assert.False(race.Bot.playerSpell.isCardActive(CardName.Freeze));
        Assert.True(race.Health(race.Bot) < race.Bot.playerHealth!.getMaxHealth(), "the ice hurt every second");
        // Freeing the runner and removing the object are two steps: the broken ice stays for
        // DELAY_BEFORE_DESTROYING after the hold has ended.
        race.Seconds(FreezeController.DELAY_BEFORE_DESTROYING + 0.2);
        Assert.Null(race.Object<FreezeController>());
    }

    [Fact]
    public void A_stasis_holds_its_target_in_the_air_and_lets_it_fall_when_it_ends()
    {
        var race = Racing();
        // Taken before the cast, as the sphere lifts the bot and its own height is no measure
        // afterwards.
        var ground = race.Bot.Transform.Position.Y;
        Assert.True(race.Play(CardName.Stasis));
        race.Seconds(0.2);
        var sphere = race.Object<StasisController>();
        Assert.NotNull(sphere);
        Assert.True(race.Bot.Transform.Position.Y > ground + 2f, "held up in the sphere");
        Assert.True(race.Bot.playerSpell!.isCardActive(CardName.Stasis));
        race.Seconds(CardHoldObject.BotBreakOutTime((int)V(CardName.Stasis, CardPropertyType.TAPS), 30) + 0.1);
        // Unlike the ice, the sphere is already gone 0.3 s after the break-out time, with no wait
        // for a shatter.
        Assert.Null(race.Object<StasisController>());
        Assert.True(race.Bot.playerMovementEnabled);
        Assert.False(race.Bot.playerSpell.isCardActive(CardName.Stasis));
    }

    [Theory]
    [InlineData(CardServices.FREEZE)]
    [InlineData(CardServices.STASIS)]
    public void A_hold_whose_target_is_no_longer_valid_holds_nothing_and_goes_after_its_duration(string template)
    {
        var race = Racing();
        // Cloak makes the bot an invalid target. The object is created directly below because a
        // cast would choose its target first and might never create one.
        race.Bot.playerSpell!.activeCardList.Add(CardName.Cloak);
        var id = race.Bot.View!.ViewId;
        object?[] data = template == CardServices.FREEZE ? new CardObjectData.Freeze(id, 2f, 3, race.Caster.View!.ViewId, 4).Write() : new CardObjectData.Stasis(id, 2f, 3).Write();
        var go = Network.Client.InstantiateRoomObject(template, race.Bot.Transform.Position, Quaternion.Identity, data)!;
        race.Seconds(0.5);
        Assert.False(go.IsDestroyed);
        Assert.True(race.Bot.playerMovementEnabled || !race.Bot.playerSpell.isCardActive(CardName.Freeze));
        // Brings the total to 2.5 s against a duration of 2 s. With nobody held there is no
        // break-out to end the object, so its duration has to.
        race.Seconds(2f);
        Assert.True(go.IsDestroyed, "nothing stays on the track for ever");
    }

    [Fact]
    public void The_held_persons_taps_break_the_ice_on_the_last_one_and_a_bump_by_another_runner_frees_the_held_one()
    {
        var race = Racing(botMetres: 10f);
        var id = race.Caster.View!.ViewId;
        // The 30 s duration and zero damage leave the three taps as the only thing that can end
        // this hold during the test. The person is the target here and the bot the caster.
        var go = Network.Client.InstantiateRoomObject(CardServices.FREEZE, race.Caster.Transform.Position, Quaternion.Identity,
            new CardObjectData.Freeze(id, 30f, 3, race.Bot.View!.ViewId, 0).Write())!;
        race.Seconds(0.2);
        var ice = go.GetComponent<FreezeController>()!;
        Assert.True(ice.isLocalPlayer);
        // The topmost shard is kept apart from the list, because the first tap breaks it off
        // alone: the field goes null and the shard loses its parent. That is why the test keeps
        // its own reference before tapping.
        Assert.Null(ice.iceShardsList.Find(s => s == ice.topmostIceShard));
        var top = ice.topmostIceShard;
        ice.tap(ice.Transform.Position);
        Assert.Null(ice.topmostIceShard);
        Assert.True(top!.Transform.Parent == null, "the first tap breaks the topmost shard");
        ice.tap(ice.Transform.Position);
        race.Seconds(0.2);
        Assert.False(race.Caster.playerMovementEnabled, "two taps of three hold on");
        ice.tap(ice.Transform.Position);
        race.Seconds(0.3);
        Assert.True(race.Caster.playerMovementEnabled, "the third tap breaks the ice");

        // a second block on the person: the bot runs into it
        race.Stand();
        // Again three taps and 30 s, but nobody taps this time, so only the bump can free the
        // person. The runners are stood up first, since the earlier hold changed the person's
        // state.
        go = Network.Client.InstantiateRoomObject(CardServices.FREEZE, race.Caster.Transform.Position, Quaternion.Identity,
            new CardObjectData.Freeze(id, 30f, 3, race.Bot.View!.ViewId, 0).Write())!;
        race.Seconds(0.2);
        Assert.False(race.Caster.playerMovementEnabled);
        // Moves the bot to 0.6 m from the held person, close enough to count as running into the
        // ice.
        race.Bot.Transform.Position = race.Caster.Transform.Position + new Vector3(0f, 0f, 0.6f);
        race.Seconds(0.3);
        Assert.True(race.Caster.playerMovementEnabled, "the bump ends the hold through the held runner's client");
    }

    [Fact]
    public void A_lightning_strikes_its_target_after_its_flash_and_goes_a_moment_after()
    {
        var race = Racing();
        var before = race.Health(race.Bot);
        Assert.True(race.Play(CardName.Lightning));
        race.Seconds(0.3);
        Assert.NotNull(race.Object<LightningController>());
        // The strike falls between 0.3 s and 0.7 s after the cast: health is still whole here and
        // down by the card's full damage at the next check.
        Assert.Equal(before, race.Health(race.Bot));
        race.Seconds(0.4);
        Assert.Equal(before - (int)V(CardName.Lightning, CardPropertyType.DAMAGE), race.Health(race.Bot));
        Assert.Equal(race.Caster.playerHealth!.getMaxHealth(), race.Health(race.Caster));
        race.Seconds(LightningController.REMOVE_AFTER_STRIKE + 0.1);
        Assert.Null(race.Object<LightningController>());
    }

    [Fact]
    public void A_reflected_freeze_lands_on_the_caster_a_moment_later()
    {
        var race = Racing();
        race.Bot.playerSpell!.activeCardList.Add(CardName.Reflect);
        Assert.True(race.Play(CardName.Freeze));
        // At 0.15 s nothing may have been spawned on either runner, and by 0.45 s the ice stands
        // on the caster. Reflection thus delays the spawn and swaps the target before the object
        // is created.
        race.Seconds(0.15);
        Assert.Null(race.Object<FreezeController>());
        race.Seconds(0.3);
        Assert.Same(race.Caster.playerRace, race.Object<FreezeController>()!.affectedPlayerRace);
        Assert.True(race.Bot.playerMovementEnabled || race.Bot.playerSpell.isCardActive(CardName.Freeze) == false);
    }

    [Fact]
    public void A_zappomatic_shows_its_chain_then_strikes_down_it_and_goes()
    {
        var race = Racing();
        var before = race.Health(race.Bot);
        Assert.True(race.Play(CardName.Zappomatic));
        race.Seconds(0.3);
        var zap = race.Object<Zappomatic>();
        Assert.NotNull(zap);
        // The chain starts with the caster itself and then lists the runners in the order the arc
        // passes through them. One target therefore makes two entries.
        Assert.Equal([race.Caster.playerRace!, race.Bot.playerRace!], zap!._linkedPlayers);
        Assert.Equal(before, race.Health(race.Bot));
        race.Seconds(Zappomatic.TIME_TO_REAL_ATTACK);
        Assert.Equal(before - (int)V(CardName.Zappomatic, CardPropertyType.DAMAGE), race.Health(race.Bot));
        race.Seconds(Zappomatic.HIT_VFX_DURATION + 0.3);
        Assert.Null(race.Object<Zappomatic>());
    }

    [Fact]
    public void A_zappomatic_link_that_runs_out_of_reach_breaks_and_the_chain_ends()
    {
        var race = Racing();
        var before = race.Health(race.Bot);
        Assert.True(race.Play(CardName.Zappomatic));
        race.Seconds(0.3);
        // The bot starts 10 m ahead, so after this jump the gap is a tenth of RANGE plus about 11
        // m. The link breaks during the preview, and a chain left with only its caster ends
        // without striking.
        race.Bot.Transform.Position += race.Bot.Transform.Forward * (V(CardName.Zappomatic, CardPropertyType.RANGE) / 10f + 1f);
        race.Seconds(Zappomatic.TIME_TO_REAL_ATTACK + 0.5);
        Assert.Null(race.Object<Zappomatic>());
        Assert.Equal(before, race.Health(race.Bot));
    }

    [Fact]
    public void Every_zappomatic_preview_arc_is_full_length_also_when_rebuilt_after_a_break_and_only_the_later_strike_arcs_are_short()
    {
        var race = Racing(botMetres: 30f);
        var tile = race.F.Tile(1);
        var second = race.F.Bot(RaceFixture.OnTile(tile, 34f, -2f), 0f, "Second");
        var third = race.F.Bot(RaceFixture.OnTile(tile, 38f, 2f), 0f, "Third");
        race.F.Frames(2);
        // These two joined after Racing had set everyone running, so they are set here before the
        // cast looks for targets.
        foreach (var r in new[] { second, third }) r.playerCharacterState = PlayerCharacterState.Running;
        Assert.True(race.Play(CardName.Zappomatic));
        race.Seconds(0.3);
        var zap = race.Object<Zappomatic>()!;
        Assert.Equal(4, zap._linkedPlayers.Count);
        Assert.All(zap._linkedArcPreviews, a => Assert.Equal(Zappomatic.MAIN_ARC_VFX_LENGTH, a._arcLength));

        // The last runner runs out of its arc's reach: the chain keeps the others, their arcs laid again.
        third.Transform.Position += third.Transform.Forward * (zap._arcBreakDistance + 1f);
        race.Seconds(0.2);
        // Dropping the last of four runners leaves three, joined by two arcs. The arcs are laid
        // again after a break, and the rebuilt ones must have the main length too, not the chained
        // one.
        Assert.Equal(3, zap._linkedPlayers.Count);
        Assert.Equal(2, zap._linkedArcPreviews.Count);
        Assert.All(zap._linkedArcPreviews, a => Assert.Equal(Zappomatic.MAIN_ARC_VFX_LENGTH, a._arcLength));

        race.Seconds(Zappomatic.TIME_TO_REAL_ATTACK);
        var strikes = EngineObject.FindObjectsOfType<ZappomaticArc>().OrderBy(a => a.Name).Select(a => (a.Name, a._arcLength)).ToList();
        // Sorting by name makes the order certain, as the search promises none. Comparing the
        // whole list also proves that no preview arc is left once the strike arcs appear.
        Assert.Equal([("Attack Arc", Zappomatic.MAIN_ARC_VFX_LENGTH), ("Chain Arc", Zappomatic.CHAINED_ARC_VFX_LENGTH)], strikes);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_blast_spares_its_casters_own_force_field_and_wears_down_an_opponents(bool own)
    {
        var race = Racing(botMetres: 30f);
        Assert.True(own ? race.Play(CardName.Force_Field) : CardHandler.Instance!.activateCard(race.Bot, CardName.Force_Field, "Botty", 1));
        // The field has to be past its activation before the blast, as its collider is off until
        // then.
        race.Seconds(0.2 + ForceField.TIME_TO_ACTIVATION);
        var field = race.Object<ForceField>()!;
        var health = field.GetComponent<ObjectHealth>()!;
        var full = health.GetHealth();
        var at = field.Transform.Position;
        // Stands the caster 3 m behind the field at its own height, so that the shockwave reaches
        // the field whichever runner owns it.
        race.Caster.Transform.Position = new Vector3(at.X, race.Caster.Transform.Position.Y, at.Z) - race.Caster.Transform.Forward * 3f;
        Assert.True(race.Play(CardName.Shockwave));
        race.Seconds(0.3);
        if (own) Assert.Equal(full, health.GetHealth());
        else Assert.True(health.GetHealth() < full, $"the opponent's field keeps {health.GetHealth()} of {full}");
    }

    [Fact]
    public void A_quantum_rift_hangs_over_its_target_throws_its_rock_once_and_goes_after_ten_seconds()
    {
        var race = Racing();
        var before = race.Health(race.Bot);
        Assert.True(race.Play(CardName.Quantum_Rift));
        race.Seconds(0.3);
        var rift = race.Object<QuantumRift>();
        Assert.NotNull(rift);
        Assert.True(rift!.Transform.Position.Y > race.Bot.Transform.Position.Y + 2f);
        race.Seconds(2.5);
        // The bot has lost exactly one rock's damage 2.8 s after the cast; a second throw by then
        // would show as twice the amount.
        Assert.Equal(before - (int)V(CardName.Quantum_Rift, CardPropertyType.DAMAGE), race.Health(race.Bot));
        race.Seconds(QuantumRift.LIFETIME);
        Assert.Null(race.Object<QuantumRift>());
    }

    [Fact]
    public void A_rift_whose_target_went_invalid_still_goes_after_ten_seconds()
    {
        var race = Racing();
        // A teleporting runner is not a valid target. The rift is created directly with the bot's
        // view id, so it starts with a target it may not strike and has only its lifetime to end
        // it.
        race.Bot.playerSpell!.isBeingTeleported = true;
        var go = Network.Client.InstantiateRoomObject(CardServices.QUANTUM_RIFT, race.Bot.Transform.Position + new Vector3(0f, 4f, 0f), Quaternion.Identity,
            new CardObjectData.Rift(race.Caster.View!.ViewId, 40, race.Bot.View!.ViewId).Write())!;
        // Checks both sides of the limit: still there half a second before LIFETIME, gone 0.2 s
        // after it.
        race.Seconds(QuantumRift.LIFETIME - 0.5);
        Assert.False(go.IsDestroyed);
        race.Seconds(0.7);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void A_trip_mine_waits_ignores_its_caster_and_blasts_a_moment_after_an_opponent_runs_over_it()
    {
        var race = Racing(botMetres: 60f);
        Assert.True(race.Play(CardName.Trip_Mine));
        race.Seconds(0.3);
        var mine = race.Object<TripMine>();
        Assert.NotNull(mine);
        race.Caster.Transform.Position = mine!.Transform.Position;
        race.Seconds(0.6);
        Assert.False(mine.hasBeenTriggered, "its caster passes");
        // Takes the caster well away first, so that the trigger which follows can only come from
        // the bot.
        race.Caster.Transform.Position += new Vector3(0f, 0f, -10f);
        var before = race.Health(race.Bot);
        race.Bot.Transform.Position = mine.Transform.Position + new Vector3(0f, 0.1f, 0f);
        race.Seconds(0.2);
        Assert.True(mine.hasBeenTriggered);
        // Triggering and blasting are separate steps: after 0.2 s the mine is set off but the bot
        // is unhurt, and 0.4 s later the damage is done and the mine is gone.
        Assert.Equal(before, race.Health(race.Bot));
        race.Seconds(0.4);
        Assert.Equal(before - (int)V(CardName.Trip_Mine, CardPropertyType.DAMAGE), race.Health(race.Bot));
        Assert.Null(race.Object<TripMine>());
    }

    /// <summary>
    /// The caster stands at 20 m, so the bot is 7 m ahead for the grenade and 2 m ahead for the
    /// shockwave. The fuse column is the wait before the blast is checked.
    /// </summary>
    [Theory]
    [InlineData(CardName.Grenade, 27f, Grenade.FUSE)]
    [InlineData(CardName.Shockwave, 22f, 0.1f)]
    public void A_grenade_and_a_shockwave_blast_the_runners_in_their_radius_and_spare_the_caster(CardName card, float botMetres, float fuse)
    {
        var race = Racing(botMetres);
        var before = race.Health(race.Bot);
        Assert.True(race.Play(card));
        race.Seconds(fuse + 0.2);
        // Only a loss is checked, not an amount, because a blast's damage depends on the distance
        // from its centre.
        Assert.True(race.Health(race.Bot) < before, "the bot is struck");
        Assert.Equal(race.Caster.playerHealth!.getMaxHealth(), race.Health(race.Caster));
        race.Seconds(3.2);
        Assert.Empty(EngineObject.FindObjectsOfType<CardSpawnedObject>());
    }

    [Fact]
    public void A_fire_wall_burns_an_opponent_that_enters_it_once_it_stands_but_not_in_its_first_half_second_nor_its_caster()
    {
        var race = Racing(botMetres: 60f);
        Assert.True(race.Play(CardName.Fire_wall));
        race.Seconds(0.2);
        var wall = race.Object<Firewall>()!;
        var before = race.Health(race.Bot);
        race.Bot.Transform.Position = wall.Transform.Position + new Vector3(0f, 0.1f, 0f);
        // This is 0.3 s after the cast, inside the first half second in which the wall does not
        // burn yet.
        race.Seconds(0.1);
        Assert.Equal(before, race.Health(race.Bot));
        // The bot leaves and comes back 0.8 s after the cast, because the wall burns on entering.
        // The caster is put inside at the same moment, so one wait shows the bot burnt once and
        // the caster spared.
        race.Bot.Transform.Position += new Vector3(0f, 0f, 8f);
        race.Seconds(0.5);
        race.Bot.Transform.Position = wall.Transform.Position + new Vector3(0f, 0.1f, 0f);
        race.Caster.Transform.Position = wall.Transform.Position + new Vector3(1f, 0.1f, 0f);
        race.Seconds(0.2);
        Assert.Equal(before - (int)V(CardName.Fire_wall, CardPropertyType.DAMAGE), race.Health(race.Bot));
        Assert.Equal(race.Caster.playerHealth!.getMaxHealth(), race.Health(race.Caster));
        race.Seconds(V(CardName.Fire_wall, CardPropertyType.DURATION) + Firewall.DELAY_BEFORE_DESTROYING + 0.5);
        Assert.Null(race.Object<Firewall>());
    }

    [Fact]
    public void A_force_field_stands_for_its_duration_and_a_hit_with_time_left_cuts_it_to_a_second()
    {
        var race = Racing(botMetres: 60f);
        Assert.True(race.Play(CardName.Force_Field));
        race.Seconds(0.2);
        var field = race.Object<ForceField>()!;
        Assert.Equal(SpawnedObjectState.Functioning, field.spawnedObjectState);
        race.Seconds(ForceField.TIME_TO_ACTIVATION);
        Assert.True(field.GetComponent<Racer.Platform.Physics.Collider>()!.Enabled);
        // destructionTime is a point on the game clock, not a length, so the time left is the
        // difference. It has to be over 3 s here, or the cut made by the hit could not be told
        // from the normal end.
        var left = field.destructionTime - GameTime.TimeAsDouble;
        Assert.True(left > 3, $"{left} s left");
        race.Bot.Transform.Position = field.Transform.Position + new Vector3(0f, -1.5f, -0.4f);
        race.Seconds(0.3);
        // Up to 0.3 s have passed since the hit, so the time left lies a little below the
        // shortened delay.
        Assert.InRange(field.destructionTime - GameTime.TimeAsDouble, 0.5, ForceField.DELAY_BEFORE_DESTROYING_AFTER_KILL);
        race.Seconds(ForceField.DELAY_BEFORE_DESTROYING_AFTER_KILL + ForceField.REMOVAL_DELAY + 0.2);
        Assert.Null(race.Object<ForceField>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_homing_missile_warns_the_runner_ahead_which_may_slide_under_it_and_blasts_on_contact(bool dodges)
    {
        var race = Racing(botMetres: 45f);
        // The value is a chance between 0 and 1, so the two ends make the bot's choice certain and
        // the test repeatable.
        race.Bot.playerAI!.percentageWillTryToDodgeMissile = dodges ? 1f : 0f;
        var before = race.Health(race.Bot);
        Assert.True(race.Play(CardName.Homing_Missile));
        race.Seconds(0.2);
        Assert.NotNull(race.Object<HomingMissile>());
        race.F.Until(() => race.Bot.playerAI.incomingMissileAlertReceived, 3, "the bot hears of the missile");
        race.Seconds(1.0);
        if (dodges)
        {
            Assert.Equal(before, race.Health(race.Bot));
            // A dodged missile is not used up: it flies on past the bot, while one that makes
            // contact is gone together with its blast.
            Assert.NotNull(race.Object<HomingMissile>());
        }
        else
        {
            Assert.Null(race.Object<HomingMissile>());
            Assert.True(race.Health(race.Bot) < before);
        }
        Assert.Equal(race.Caster.playerHealth!.getMaxHealth(), race.Health(race.Caster));
    }

    [Fact]
    public void A_smoke_bomb_covers_the_track_for_its_duration_then_thins_and_goes()
    {
        var race = Racing();
        Assert.True(race.Play(CardName.Smoke_Bomb));
        race.Seconds(0.2);
        var bomb = race.Object<SmokeBomb>()!;
        Assert.True(bomb.smoke!.ActiveSelf);
        race.Seconds(V(CardName.Smoke_Bomb, CardPropertyType.DURATION) + SmokeBomb.FADE_TIME + 0.2);
        Assert.Null(race.Object<SmokeBomb>());
        // The smoke is an object of its own beside the bomb, so it needs its own check; otherwise
        // it could stay on the track after the bomb has gone.
        Assert.True(bomb.smoke.IsDestroyed);
    }

    [Fact]
    public void A_second_sentry_takes_the_first_ones_place_on_its_caster_while_the_first_flies_on_and_a_sentry_fires_at_the_runner_in_range()
    {
        var race = Racing(botMetres: 32f);
        GameManager.Instance.setGameState(GameState.Normal);
        Assert.True(race.Play(CardName.Sentry));
        race.Seconds(0.2);
        var first = race.Object<SentryController>()!;
        Assert.Same(first, race.Caster.playerSpell!.GetSentryController());
        race.Caster.Transform.Position += new Vector3(0f, 0f, 3f);
        race.Seconds(0.5);
        // The offset is in the caster's local space, so it is turned into a world point after the
        // caster has moved 3 m. Half a second is enough for the sentry to catch up to within 0.2
        // m.
        var hover = race.Caster.Transform.TransformPoint(first.sentryOffsetToPlayer);
        Assert.True(Vector3.Distance(first.Transform.Position, hover) < 0.2f, $"the sentry hovers by its caster: {first.Transform.Position} for {hover}");
        Assert.True(race.Play(CardName.Sentry));
        race.Seconds(0.2);
        // Picked by being different from the first, and Single fails unless exactly one other
        // sentry exists.
        var second = EngineObject.FindObjectsOfType<SentryController>().Single(s => s != first);
        Assert.Same(second, race.Caster.playerSpell.GetSentryController());
        Assert.NotEqual(SpawnedObjectState.BeingDestroyed, first.spawnedObjectState);
        // Waits out the time a destruction would have needed, so a first sentry wrongly ended by
        // the second cast would be gone by now.
        race.Seconds(CardSpawnedObject.DELAY_BEFORE_DESTROY_EFFECTS + 0.1);
        Assert.False(first.IsDestroyed);

        var before = race.Health(race.Bot);
        race.F.Until(() => race.Health(race.Bot) < before, 6, "the sentry hits the bot");
        Assert.Equal(race.Caster.playerHealth!.getMaxHealth(), race.Health(race.Caster));

        // The first one ends at its own time and leaves the second one, still at work, in its place on the caster.
        race.F.Until(() => first.spawnedObjectState == SpawnedObjectState.BeingDestroyed, V(CardName.Sentry, CardPropertyType.DURATION_WITH_TIMER), "the first sentry's end");
        Assert.Equal(SpawnedObjectState.Functioning, second.spawnedObjectState);
        // The first sentry's end must not clear what now belongs to the second: the caster keeps
        // its reference to the second and Sentry stays among the active cards.
        Assert.Same(second, race.Caster.playerSpell.GetSentryController());
        Assert.Contains(CardName.Sentry, race.Caster.playerSpell.activeCardList);
    }

    [Fact]
    public void A_sentry_chirps_as_it_arrives_yelps_when_hit_unless_it_still_sounds_and_sighs_at_its_end_whatever_it_was_saying()
    {
        var race = Racing(botMetres: 80f);
        GameManager.Instance.setGameState(GameState.Normal);
        Assert.True(race.Play(CardName.Sentry));
        race.Seconds(0.2);
        var sentry = race.Object<SentryController>()!;
        var voice = sentry.audioSource!;
        Assert.Equal(("SentryHappy", true), (voice.Clip?.Name, voice.IsPlaying));
        // Hit while it still chirps: no yelp over it.
        sentry.GetComponent<Racer.Game.Track.ObjectHealth>()!.DeductObjectHealth(1, sentry.Transform.Position, 10f, 1f);
        Assert.Equal("SentryHappy", voice.Clip?.Name);
        // Lets the arrival chirp finish. The same one-point hit, ignored by the voice a moment
        // ago, now plays the yelp.
        race.Seconds(1.5);
        sentry.GetComponent<Racer.Game.Track.ObjectHealth>()!.DeductObjectHealth(1, sentry.Transform.Position, 10f, 1f);
        Assert.Equal(("SentryHurt", true), (voice.Clip?.Name, voice.IsPlaying));
        // Called with the yelp still sounding, which shows that the sigh replaces a playing clip
        // where the yelp would not.
        sentry.DestroySpawnedObject();
        race.Seconds(0.05);
        Assert.Equal(("SentrySad", true), (voice.Clip?.Name, voice.IsPlaying));
    }

    [Fact]
    public void A_sentry_shot_flies_along_the_direction_it_was_given()
    {
        var race = Racing(botMetres: 80f);
        var direction = Vector3.Normalize(new Vector3(0.3f, 0.1f, 1f));
        var go = Network.Client.InstantiateRoomObject(CardServices.SENTRY_MISSILE, race.Caster.Transform.Position + new Vector3(0f, 3f, 0f),
            EulerMath.LookRotation(direction, Vector3.UnitY), new CardObjectData.Projectile(race.Caster.View!.ViewId, direction, -1, 10f, 8, 12).Write())!;
        var start = go.Transform.Position;
        race.Seconds(0.1);
        // A dot product above 0.99 allows about 8 degrees between the two directions. The path and
        // the facing are checked separately, since the start rotation alone could make the facing
        // right.
        Assert.True(Vector3.Dot(Vector3.Normalize(go.Transform.Position - start), direction) > 0.99f);
        Assert.True(Vector3.Dot(go.Transform.Forward, direction) > 0.99f);
    }

    // ---------------------------------------------------------------- cards on opponents

    [Fact]
    public void Shrink_and_hack_reach_the_opponent_and_a_reflecting_opponent_turns_the_shrink_back()
    {
        var race = Racing();
        Assert.True(race.Play(CardName.Shrink));
        Assert.True(race.Play(CardName.Hack));
        race.Seconds(0.2);
        Assert.True(race.Bot.playerSpell!.isShrinkActive);
        Assert.True(race.Bot.playerSpell.isCardActive(CardName.Hack));
        Assert.False(race.Caster.playerSpell!.isShrinkActive);

        // A second race takes over the shared statics, so all checks on the first one come before
        // it.
        var other = Racing();
        other.Bot.playerSpell!.activeCardList.Add(CardName.Reflect);
        Assert.True(other.Play(CardName.Shrink));
        other.Seconds(0.2);
        Assert.True(other.Caster.playerSpell!.isShrinkActive);
        Assert.False(other.Bot.playerSpell.isShrinkActive);
    }

    [Fact]
    public void A_shrink_spares_a_runner_beyond_its_range()
    {
        // Built only so that V has a CardManager to read the range from; the race itself is
        // dropped. The real one puts the bot half a metre beyond the range, counted from the
        // caster at 20 m.
        Racing();
        var race = Racing(botMetres: 20f + V(CardName.Shrink, CardPropertyType.RANGE) + 0.5f);
        Assert.True(race.Play(CardName.Shrink));
        race.Seconds(0.2);
        Assert.False(race.Bot.playerSpell!.isShrinkActive);
    }

    [Fact]
    public void Linked_fate_marks_its_caster_by_view_id_even_when_another_runner_has_the_same_name()
    {
        var race = Racing();
        // With equal names, a lookup by name could mark the wrong runner. The bot must still carry
        // the card as one of those it affects, without counting as its caster.
        race.Bot.GameObject.Name = race.Caster.GameObject.Name;
        Assert.True(race.Play(CardName.Linked_Fate));
        race.Seconds(0.2);
        Assert.True(race.Caster.playerSpell!.hasCastLinkedFate());
        Assert.False(race.Bot.playerSpell!.hasCastLinkedFate());
        Assert.True(race.Bot.playerSpell.isCardActive(CardName.Linked_Fate));
    }

    [Fact]
    public void A_card_with_no_target_creates_nothing()
    {
        var race = Racing(botMetres: 200f);
        // The bot is 180 m ahead, out of reach. Both casts still return true, so a card without a
        // target is spent and leaves no object.
        Assert.True(race.Play(CardName.Freeze));
        Assert.True(race.Play(CardName.Lightning));
        race.Seconds(0.5);
        Assert.Empty(EngineObject.FindObjectsOfType<CardSpawnedObject>());
    }

    [Fact]
    public void A_decoy_stands_beside_its_caster_draws_into_its_list_and_goes_after_its_time()
    {
        var race = Racing();
        Assert.True(race.Play(CardName.Decoy));
        race.F.Frames(1);
        // The decoy is registered with its caster, and the entry must go with it: the list is
        // empty again once the time is up.
        var decoy = Assert.Single(race.Caster.playerSpell!.casterDecoyList);
        Assert.True(decoy.isDecoy);
        Assert.True(Vector3.Distance(decoy.Transform.Position, race.Caster.Transform.Position) < 1.5f, "it starts beside its caster");
        race.Seconds(V(CardName.Decoy, CardPropertyType.DURATION_WITH_TIMER) + 0.2);
        Assert.Empty(race.Caster.playerSpell.casterDecoyList);
        Assert.True(decoy.IsDestroyed);
    }

    [Fact]
    public void A_decoy_shimmers_as_strongly_as_it_shows_and_speaks_through_a_head_whose_mouth_follows_the_line()
    {
        var race = Racing();
        // Set before the cast, so that the decoy gets a voice when it is built. The two runners
        // already exist and are not touched by it.
        Engine.Current.GetService<RunnerTemplates>().RunnerParts = static go => Racer.Game.Presentation.PlayerVoiceOvers.AddTo(go);
        Assert.True(race.Play(CardName.Decoy));
        race.F.Frames(2);
        var decoy = Assert.Single(race.Caster.playerSpell!.casterDecoyList);
        var look = decoy.GetComponent<DecoyLook>()!;
        var visuals = decoy.playerVisuals!;
        var rates = new List<(float Amount, float Rate)>();
        for (var i = 0; i < 4; i++)
        {
            race.Seconds(0.25);
            rates.Add((visuals.DecoyAmount, look.particles!.RateOverTime));
        }
        // The particle rate follows the visible amount in proportion, so half the amount gives
        // half of PARTICLES_AT_FULL. The next check needs one sample above 0.9, or a decoy that
        // stayed invisible would pass with zeros.
        Assert.All(rates, r => Assert.Equal(r.Amount * DecoyLook.PARTICLES_AT_FULL, r.Rate, 2));
        Assert.Contains(rates, r => r.Amount > 0.9f);
        Assert.True(look.particles!.IsEmitting);

        var lips = look.lipSync!;
        var voice = decoy.GetComponent<Racer.Game.Presentation.PlayerVoiceOvers>()!;
        Assert.Same(lips, voice.lipSyncHead);
        var mouth = lips.GameObject.Transform.Find(DecoyLook.MOUTH)!;
        var closed = mouth.LocalScale.Y;
        var samples = new float[22050];
        // One second of a steady tone at 22050 samples a second. A step of 0.07 radians makes
        // about 246 Hz, and at 0.6 it is loud enough to open the mouth.
        for (var i = 0; i < samples.Length; i++) samples[i] = 0.6f * MathF.Sin(i * 0.07f);
        voice.playVO(Racer.Platform.Audio.AudioClip.FromSamples("line", samples, 1, 22050));
        var widest = 0f;
        for (var frame = 0; frame < 20; frame++)
        {
            race.F.Frames(1);
            // Keeps the widest of 20 frames, as the mouth moves with the sound and a single frame
            // might catch it nearly shut.
            widest = MathF.Max(widest, mouth.LocalScale.Y);
        }
        Assert.True(widest > closed * 2f, $"the mouth grew from {closed} to {widest} only");
        // The line lasts 1 s, so this wait runs past its end and leaves the mouth time to close.
        race.F.Seconds(1.5);
        Assert.True(mouth.LocalScale.Y < closed * 1.2f, "the mouth closes after the line");
    }
}
