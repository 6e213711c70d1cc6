/*
 * Checks target choice from the single validity test up to the card-level decisions built on it.
 * Racing stages a caster and a row of bots, each test then alters state directly on the runners or
 * on placed objects, and TargetManager, CardEfficiency or Card is asked for its verdict. Setting
 * state by hand keeps each case down to one cause. Tests refer to bots by their index in the
 * others array, which follows the order of the distances given to Racing.
 */
using Racer.Game.Cards;
using Racer.Game.Cards.Objects;
using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Tests.Runner;
using Racer.Game.Track;
using Racer.Platform.Objects;

namespace Racer.Game.Tests.Cards;

/// <summary>Which runner a card aims at, offline on Forest's straight tile 1 (all runners face along the track).</summary>
public sealed class TargetingTests
{
    /// <summary>
    /// Distances are measured along the tile and not from the caster, who stands at 20: a bot at 30
    /// is 10 ahead and one at 10 is 10 behind. Bots alternate between 2 m on one side and 2 m on
    /// the other. All runners end up in the Running state, since an idle one would be refused as a
    /// target.
    /// </summary>
    private static (RaceFixture F, PlayerRace Caster, PlayerRace[] Others) Racing(params float[] metres)
    {
        var f = new RaceFixture();
        var tile = f.Tile(1);
        var caster = f.Person(RaceFixture.OnTile(tile, 20f), 0f).playerRace!;
        var others = metres.Select((m, i) => f.Bot(RaceFixture.OnTile(tile, m, i % 2 == 0 ? 2f : -2f), 0f, "Bot" + i).playerRace!).ToArray();
        f.Frames(1);
        foreach (var r in RaceSession.Current.Runners) r.playerControl!.playerCharacterState = PlayerCharacterState.Running;
        return (f, caster, others);
    }

    /// <summary>
    /// The three flags say which optional tests are asked for, and a state they cover disqualifies
    /// only when its own flag is on. A cloaked runner is refused with false, true, false but
    /// accepted with true, false, true. The rows from idle to finished have every flag off, so
    /// those states must disqualify by themselves.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, bool> Validity => new()
    {
        // what is done to the runner, zipline test, cloak test, teleport test, valid
        { "nothing", true, true, true, true },
        { "idle", false, false, false, false },
        { "dying", false, false, false, false },
        { "dead", false, false, false, false },
        { "invincible", false, false, false, false },
        { "finished", false, false, false, false },
        { "ziplining", true, false, false, false },
        { "ziplining", false, true, true, true },
        { "cloaked", false, true, false, false },
        { "cloaked", true, false, true, true },
        { "teleported", false, false, true, false },
        { "teleported", true, true, false, true },
    };

    [Theory]
    [MemberData(nameof(Validity))]
    public void A_runner_is_a_valid_target_unless_it_idles_dies_is_invincible_finished_or_fails_an_asked_test(string what, bool zipline, bool cloak, bool teleport, bool valid)
    {
        var (_, _, others) = Racing(30f);
        var r = others[0];
        var c = r.playerControl!;
        // "nothing" has no case on purpose of the table: the runner stays as Racing left it,
        // running and valid.
        switch (what)
        {
            case "idle": c.playerCharacterState = PlayerCharacterState.Idle; break;
            case "dying": c.playerCharacterState = PlayerCharacterState.Dying; break;
            // Only the death type changes while the character state stays Running, so the death
            // type alone has to rule the runner out.
            case "dead": c.deathType = DeathType.NO_MORE_HEALTH; break;
            case "invincible": c.m_isInvincible = true; break;
            case "finished": r.playerCrossedFinishLine = true; break;
            case "ziplining": c.playerCharacterState = PlayerCharacterState.Ziplining; break;
            case "cloaked": r.playerSpell!.activeCardList.Add(CardName.Cloak); break;
            case "teleported": r.playerSpell!.isBeingTeleported = true; break;
        }
        Assert.Equal(valid, TargetManager.isPlayerValidTarget(r, zipline, cloak, teleport));
    }

    /// <summary>
    /// The last value is an index into the distances, with -1 for no target. For 70 and 10 with
    /// range 15, the first bot is 50 ahead and out of reach, the second is 10 behind and within it,
    /// so index 1 is expected.
    /// </summary>
    [Theory]
    [InlineData(new[] { 30f, 30f }, 40f, 0)]   // a tie in front: the earlier runner of the race list
    [InlineData(new[] { 70f, 10f }, 15f, 1)]   // the one in front is out of range: the one behind inside it
    [InlineData(new[] { 40f, 25f }, 40f, 1)]   // the nearer of two in front
    [InlineData(new[] { 40f }, 20f, 0)]        // exactly at the range counts
    [InlineData(new[] { 41f }, 20f, -1)]
    public void The_nearest_target_prefers_those_in_front_within_the_range(float[] metres, float range, int expected)
    {
        var (_, caster, others) = Racing(metres);
        // The bots stand 2 m aside: the range is the distance along the track reached at that offset.
        var found = CardEfficiency.DetectNearestTarget(caster, MathF.Sqrt(range * range + 4f) + 0.001f);
        // The 0.001 margin settles the boundary rows. Range 20 becomes a reach of about 20.101;
        // the bot at 40 is about 20.100 away and counts, while the one at 41 is about 21.095 away
        // and does not.
        Assert.Equal(expected < 0 ? null : others[expected], found);
    }

    [Fact]
    public void The_best_target_is_the_best_placed_within_range_and_a_cloaked_runner_is_never_chosen()
    {
        var (_, caster, others) = Racing(30f, 35f);
        // The nearer bot gets the worse place, so that choosing by distance and choosing by place
        // give different answers.
        others[0].racePosition = RacePosition.SECOND_PLACE;
        others[1].racePosition = RacePosition.FIRST_PLACE;
        Assert.Equal(others[1], CardEfficiency.DetectBestTarget(caster, 50f));
        others[1].playerSpell!.activeCardList.Add(CardName.Cloak);
        Assert.Equal(others[0], CardEfficiency.DetectBestTarget(caster, 50f));
        var freeze = CardManager.Instance!.getCardByName(CardName.Freeze)!;
        // The same choice made through the card's own condition bits at level 1 must also pass
        // over the cloaked leader.
        Assert.Equal(others[0], CardEfficiency.GetTarget(caster, freeze.conditionsEfficienciesCardPLAYER.ModeCompetition, freeze, 1));
    }

    /// <summary>
    /// Two of the three bots are registered as decoys of the first, which leaves three possible
    /// results for each draw.
    /// </summary>
    [Fact]
    public void A_target_with_decoys_out_is_swapped_for_each_with_the_same_chance_and_every_repeat_of_the_draw_agrees()
    {
        var (_, caster, others) = Racing(30f, 31f, 32f);
        var target = others[0];
        target.playerSpell!.AddDecoy(others[1]);
        target.playerSpell.AddDecoy(others[2]);
        var hits = new Dictionary<PlayerRace, int>();
        for (var deaths = 0; deaths < 300; deaths++)
        {
            caster.playerControl!.numberOfTimesDiedDuringRace = deaths;
            // Both the death count and the first argument change with each pass, the latter
            // running 1, 8, 15 and so on up to 2094, to spread the draws. The second call repeats
            // the same inputs and must return the same runner, so the draw may not depend on how
            // often it has been made.
            var a = Card.DecoyVerification(deaths * 7 + 1, target, caster.playerControl, CardName.Freeze)!;
            Assert.Same(a, Card.DecoyVerification(deaths * 7 + 1, target, caster.playerControl, CardName.Freeze));
            hits[a] = hits.GetValueOrDefault(a) + 1;
        }
        Assert.Equal(3, hits.Count);
        // 300 draws over three runners average 100 each; the band allows 30 either way.
        Assert.All(hits.Values, n => Assert.InRange(n, 70, 130));
        // A runner with no decoys of its own comes back unchanged, even though it is registered as
        // a decoy of another.
        Assert.Same(others[1], Card.DecoyVerification(1, others[1], caster.playerControl!, CardName.Freeze));
    }

    /// <summary>A creature as the cards see it, whose validity a test sets.</summary>
    private sealed class Creature : Behaviour, ICreatureTarget
    {
        public bool valid = true;
        public int networkId => 0;
        public bool isValidTarget => valid;
    }

    /// <summary>
    /// The text of a row is also its setup: the switch and the prefix and suffix checks below read
    /// it. Rewording a row can therefore change what is built, and a text that matches no case
    /// falls to the default, a plain opponent.
    /// </summary>
    [Theory]
    [InlineData("creature", true)]
    [InlineData("dying creature", false)]
    [InlineData("device behind", true)]
    [InlineData("device in front", false)]
    [InlineData("broken device behind", false)]
    [InlineData("opponent's sentry", true)]
    [InlineData("opponent's sentry not yet functioning", false)]
    [InlineData("own sentry", false)]
    [InlineData("own force field", false)]
    [InlineData("breakable prop", true)]
    [InlineData("opponent", true)]
    [InlineData("opponent on a zipline", false)]
    [InlineData("opponent in co-op", false)]
    [InlineData("caster", false)]
    [InlineData("something on the level layer", false)]
    public void A_card_objects_target_is_judged_by_its_layer_and_a_placed_card_object_only_when_another_caster_placed_it(string what, bool valid)
    {
        var (_, caster, others) = Racing(30f);
        var ahead = caster.Transform.Position + caster.Transform.Forward * 5f;
        var behind = caster.Transform.Position - caster.Transform.Forward * 5f;
        // Gives the object a layer and a position and nothing else; the breakable prop stays like
        // this, so its layer alone must make it valid.
        GameObject Placed(int layer, Vector3 at) => new GameObject(what) { Layer = layer, Transform = { Position = at } };
        GameObject target;
        switch (what)
        {
            case "creature" or "dying creature":
                target = Placed(MaskHandler.creatureLayer, ahead);
                target.AddComponent<Creature>().valid = what == "creature";
                break;
            case "device behind" or "device in front" or "broken device behind":
                // Position is taken from the caster's facing, 5 units either way. The broken
                // device is put behind, where a working one is valid, so only its state can rule
                // it out.
                target = Placed(MaskHandler.destructibleLayer, what.EndsWith("in front", StringComparison.Ordinal) ? ahead : behind);
                target.AddComponent<Device>().state = what.StartsWith("broken", StringComparison.Ordinal) ? DeviceState.Broken : DeviceState.On;
                break;
            case "opponent's sentry" or "opponent's sentry not yet functioning" or "own sentry" or "own force field":
                target = Placed(MaskHandler.destructibleLayer, ahead);
                CardSpawnedObject placed = what == "own force field" ? target.AddComponent<ForceField>() : target.AddComponent<SentryController>();
                // Ownership is carried by the name of the caster's game object. The caster's own
                // sentry and force field are fully functioning, so the matching name is the only
                // thing that disqualifies them.
                placed.casterName = what.StartsWith("own", StringComparison.Ordinal) ? caster.GameObject.Name : others[0].GameObject.Name;
                placed.spawnedObjectState = what.EndsWith("functioning", StringComparison.Ordinal) ? SpawnedObjectState.Initialising : SpawnedObjectState.Functioning;
                break;
            case "breakable prop":
                target = Placed(MaskHandler.destructibleLayer, ahead);
                break;
            case "caster":
                target = caster.GameObject;
                break;
            case "something on the level layer":
                target = Placed(MaskHandler.levelLayer, ahead);
                break;
            default:
                target = others[0].GameObject;
                if (what.EndsWith("zipline", StringComparison.Ordinal)) others[0].playerControl!.playerCharacterState = PlayerCharacterState.Ziplining;
                // The runner itself is untouched; the play mode alone turns the opponent into an
                // invalid target.
                if (what.EndsWith("co-op", StringComparison.Ordinal)) GameManager.Instance.setPlayMode(PlayMode.PlayCoopWithOneBot);
                break;
        }
        Assert.Equal(valid, TargetManager.isGeneralTargetValid(target, caster.Transform));
    }

    /// <summary>
    /// Health and armor are the levels to reach before the card is judged. The Sprint row has both
    /// full and is still worth playing, so full levels count only against the card that restores
    /// them.
    /// </summary>
    [Theory]
    [InlineData(CardName.Heal, 100, 0, false)]
    [InlineData(CardName.Heal, 70, 0, true)]
    [InlineData(CardName.Armor, 100, 100, false)]
    [InlineData(CardName.Armor, 100, 40, true)]
    [InlineData(CardName.Sprint, 100, 100, true)]
    public void A_heal_at_full_health_and_an_armor_at_full_armour_are_not_worth_playing_for_a_person(CardName card, int health, int armor, bool worth)
    {
        var (f, caster, _) = Racing(30f);
        var h = caster.playerHealth!;
        // Only the difference is deducted: with a maximum of 100, a wanted health of 70 takes off
        // 30. This comes before any armour is added below, so the two adjustments do not mix.
        if (health < h.getMaxHealth()) h.deductHealth(h.getMaxHealth() - health, null, false);
        f.Frames(1);
        if (armor > 0) h.addArmor(armor);
        f.Frames(1);
        var data = CardManager.Instance!.getCardByName(card)!;
        Assert.Equal(worth, CardEfficiency.IsEffectiveForPerson(data, 1, caster.playerControl!));
    }
}
