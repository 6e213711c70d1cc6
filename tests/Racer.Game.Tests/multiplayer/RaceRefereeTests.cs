/*
 * Tests the race rules of LevelNetworkingManager on bare PlayerRace components, without loading a
 * scene. Referee starts a fresh engine and creates the manager; Runners then fills the shared
 * RaceSession.Current.Runners list from a short text, so it has to come second. Positions must be
 * calculated before boosts are looked for, since a boost depends on the gap to the runner just
 * ahead in the sorted list. The later tests cover the start grid, its seeded shuffle and the array
 * a bot is created from.
 */
using Racer.Game.Core;
using Racer.Game.Multiplayer;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Tests.Core;
using Racer.Game.Tests.Runner;
using Racer.Game.Track;
using Racer.Platform.Net;
using Racer.Platform.Objects;
using Racer.Platform.Storage;
using Racer.Platform.Timing;
using Start = Racer.Game.Multiplayer.LevelNetworkingManager.Start_position;

namespace Racer.Game.Tests.Multiplayer;

/// <summary>The referee's rules on runners without a network: race order, boosts, the start grid and the bots' creation data.</summary>
public sealed class RaceRefereeTests
{
    private static LevelNetworkingManager Referee()
    {
        Fresh.Start();
        return new GameObject("Level Networking Manager").AddComponent<LevelNetworkingManager>();
    }

    /// <summary>Runners from "NAME:DISTANCE[:FINAL][:d]" items: a final place from 0, "d" for a decoy; they become the race's runners in that order.</summary>
    private static List<PlayerRace> Runners(string items)
    {
        var list = new List<PlayerRace>();
        foreach (var item in items.Split(' '))
        {
            var parts = item.Split(':');
            var race = new GameObject(parts[0]).AddComponent<PlayerRace>();
            race.userName = parts[0];
            // The invariant culture makes "180.01" parse alike on machines that write decimals
            // with a comma.
            race.distanceRemaining = float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            // The optional parts may come in either order, since "d" is recognised by its text and
            // anything else is read as a final place.
            foreach (var extra in parts.Skip(2))
            {
                if (extra == "d") race.isDecoy = true;
                else race.raceFinalPosition = (RacePosition)int.Parse(extra, System.Globalization.CultureInfo.InvariantCulture);
            }
            list.Add(race);
        }
        // The list belongs to the session, so it is emptied first; a second call within one test
        // replaces the earlier race.
        RaceSession.Current.Runners.Clear();
        RaceSession.Current.Runners.AddRange(list);
        return list;
    }

    /// <summary>
    /// Writes the session's list in its present order, each runner with its place: "B0 A1 C2" has B
    /// leading. A decoy gets a dash, because it holds no place.
    /// </summary>
    private static string Order() => string.Join(" ", RaceSession.Current.Runners.Select(p =>
        p.GameObject.Name + (p.isDecoy ? "-" : ((int)p.racePosition).ToString(System.Globalization.CultureInfo.InvariantCulture))));

    [Theory]
    [InlineData("A:100 B:50 C:100", "B0 A1 C2")] // equal distances keep their order
    [InlineData("A:5:0 B:2", "A0 B1")] // a finisher keeps its place against a runner with less to go
    [InlineData("A:0:1 B:0:0 C:40", "B0 A1 C2")]
    [InlineData("A:3:0 B:4:0 C:10", "A0 B1 C2")] // two claims of one place end side by side
    [InlineData("A:1:6 B:20 C:30", "B0 C1 A2")] // a place beyond the end goes last
    [InlineData("A:50 D:10:d B:60", "D- A0 B1")] // a decoy takes no place
    public void Runners_are_sorted_by_distance_left_with_finishers_at_their_places(string runners, string expected)
    {
        var referee = Referee();
        Runners(runners);

        referee.calculateRacePositions();
        // Order reads the session's own list, so this also shows that the calculation sorts that
        // list in place.
        Assert.Equal(expected, Order());
        Assert.True(RaceSession.Current.Runners[^1].IsLastPosition());
        Assert.False(RaceSession.Current.Runners[0].IsLastPosition());

        // Another frame with nothing changed keeps the order.
        referee.calculateRacePositions();
        Assert.Equal(expected, Order());
    }

    [Theory]
    [InlineData(80f, false, PlayMode.PlayAgainstOnePlayer, false)]
    [InlineData(80.01f, false, PlayMode.PlayAgainstOnePlayer, true)]
    [InlineData(200f, true, PlayMode.PlayAgainstOnePlayer, false)] // already boosted
    [InlineData(200f, false, PlayMode.PlayCoopWithOnePlayer, false)]
    public void A_runner_far_behind_the_one_ahead_is_due_a_boost(float gap, bool boosted, PlayMode mode, bool due)
    {
        var referee = Referee();
        GameManager.Instance.setNetworkService(new RecordingNetworkService());
        GameManager.Instance.setPlayMode(mode);
        // The gap is added to the leader's 100, so the first case puts the chaser at 180, exactly
        // 80 behind and not yet due. At 180.01 it is.
        var runners = Runners($"Lead:100 Chaser:{(100f + gap).ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        runners[1].isPowerBoostActive = boosted;
        referee.calculateRacePositions();

        var found = new List<PlayerRace>();
        referee.findRunnersDueABoost(found);

        Assert.Equal(due ? ["Chaser"] : Array.Empty<string>(), found.Select(p => p.GameObject.Name));
    }

    [Fact]
    public void The_leader_and_a_race_of_one_get_no_boost()
    {
        var referee = Referee();
        Runners("Alone:900");
        referee.calculateRacePositions();
        var found = new List<PlayerRace>();
        referee.findRunnersDueABoost(found);
        Assert.Empty(found);

        Runners("Lead:100 Close:150 Far:400");
        referee.calculateRacePositions();
        referee.findRunnersDueABoost(found);
        // Close trails Lead by 50, under the limit of 80, while Far trails Close by 250.
        Assert.Equal(["Far"], found.Select(p => p.GameObject.Name)); // compared with the runner just ahead, not the leader
    }

    /// <summary>Counts the boosts that reach a runner.</summary>
    private sealed class BoostSpy : Behaviour
    {
        public int Boosts;

        /// <summary>
        /// Calls are matched to handlers by method name, so this name has to stay the one the
        /// referee sends.
        /// </summary>
        [RemoteCall(RemoteSender.Master)]
        private void activatePowerBoostRPC() => Boosts++;
    }

    [Fact]
    public void A_boost_is_sent_once_per_need_and_again_once_it_has_run_out()
    {
        var referee = Referee();
        // Each runner gets its own spy, which lets the end of the test show that the leader
        // received nothing.
        var runners = OfflineRunners.Make(["Lead", "Chaser"], go => go.AddComponent<BoostSpy>());
        var (lead, chaser) = (runners[0], runners[1]);
        (lead.distanceRemaining, chaser.distanceRemaining) = (100f, 300f);
        RaceSession.Current.Runners.Clear();
        RaceSession.Current.Runners.AddRange([lead, chaser]);
        referee.calculateRacePositions();
        var spy = chaser.GetComponent<BoostSpy>()!;

        // The chaser is 200 behind, so the first check sends a boost. The second runs before any
        // frame has delivered it and must not send another; the third finds it already active.
        referee.checkPowerBoosts();
        referee.checkPowerBoosts(); // the first one has not come back yet
        Engine.Current.RunFrames(2, 1f / 30f);
        referee.checkPowerBoosts();
        Engine.Current.RunFrames(2, 1f / 30f);
        Assert.Equal(1, spy.Boosts);
        Assert.True(chaser.isPowerBoostActive);

        // Half a second beyond the duration makes sure the boost has ended. The distances have not
        // changed, so the chaser is due again.
        Engine.Current.RunSeconds(PlayerRace.POWER_BOOST_DURATION + 0.5, 1f / 30f);
        Assert.False(chaser.isPowerBoostActive);
        referee.checkPowerBoosts();
        Engine.Current.RunFrames(2, 1f / 30f);
        Assert.Equal(2, spy.Boosts);
        Assert.Equal(0, lead.GetComponent<BoostSpy>()!.Boosts);
    }

    /// <summary>
    /// With two runners the grid keeps the first two places of the map's order. The tutorial map
    /// starts from the centre for two runners but fills the same four places as Forest for four.
    /// </summary>
    [Theory]
    [InlineData("Forest", 2, "FIRST_ROW_RIGHT FIRST_ROW_LEFT")]
    [InlineData("Forest", 4, "FIRST_ROW_RIGHT FIRST_ROW_LEFT SECOND_ROW_RIGHT SECOND_ROW_LEFT")]
    [InlineData("Tutorial1", 2, "FIRST_ROW_CENTER FIRST_ROW_LEFT")]
    [InlineData("Tutorial1", 4, "FIRST_ROW_RIGHT FIRST_ROW_LEFT SECOND_ROW_RIGHT SECOND_ROW_LEFT")]
    public void The_grid_takes_the_first_places_of_the_fill_order(string map, int runners, string places)
    {
        var referee = Referee();
        referee.BuildStartPositions(LevelData.Load().getMapByName(map), runners);

        Assert.Equal(places, string.Join(" ", referee.startPositionListCopy));
        // A place without a vector would leave a runner with nowhere to stand, so every listed one
        // needs an entry.
        foreach (var place in referee.startPositionList) Assert.True(referee.start_positions.ContainsKey(place));
        Assert.False(referee.start_positions.ContainsKey(Start.THIRD_ROW_CENTER));
    }

    [Fact]
    public void The_same_seed_shuffles_the_grid_alike_and_keeps_its_places()
    {
        var referee = Referee();
        var map = LevelData.Load().getMapByName("Forest");
        var grids = new List<string>();
        foreach (var seed in new[] { 4242, 4242, 17, 17 })
        {
            // Rebuilt before each shuffle, so that both runs of a seed start from the same order;
            // shuffling an already shuffled list would give another result.
            referee.BuildStartPositions(map, 4);
            referee.ShuffleGrid(seed);
            grids.Add(string.Join(" ", referee.startPositionListCopy));
        }

        Assert.Equal(grids[0], grids[1]);
        Assert.Equal(grids[2], grids[3]);
        // Sorting removes the effect of the shuffle, so this shows that the four places are all
        // present, with none lost or doubled.
        Assert.Equal(
            [Start.FIRST_ROW_LEFT, Start.FIRST_ROW_RIGHT, Start.SECOND_ROW_LEFT, Start.SECOND_ROW_RIGHT],
            referee.startPositionListCopy.Order());
        // The shuffle changes who gets which place, not where a place lies.
        Assert.Equal(new Vector3(2f, 0f, -2f), referee.getStartPositionVector(Start.SECOND_ROW_RIGHT));
    }

    /// <summary>
    /// Rows count from 1, which leaves 0 to mean that no place is set.
    /// </summary>
    [Theory]
    [InlineData(Start.FIRST_ROW_CENTER, 1)]
    [InlineData(Start.SECOND_ROW_LEFT, 2)]
    [InlineData(Start.THIRD_ROW_RIGHT, 3)]
    [InlineData(Start.NOT_SET, 0)]
    public void A_place_names_its_row(Start place, byte row) => Assert.Equal(row, LevelNetworkingManager.RowOf(place));

    [Fact]
    public void A_bot_is_created_with_its_thirteen_items()
    {
        Fresh.Start();
        var bot = new HeroesData.BotHeroCharacter
        {
            name = HeroName.GIN, userName = "Fernfoot", league = Racer.Game.Core.League.Wood2, level = 4, playerIcon = 3,
            skillLevel = BotSkillLevel.HIGH, competitionPoints = 120,
            botCardDataList = [new PlayerDeck.PlayerCardData { name = Racer.Game.Core.CardName.Heal, level = 3 }, new PlayerDeck.PlayerCardData { name = Racer.Game.Core.CardName.Armor, level = 2 }],
        };

        var data = LevelNetworkingManager.BotCreationData(bot, true, 2);

        // The cards become one text of alternating names and levels, "Heal,3,Armor,2". The row
        // travels as a byte, and the closing false marks an ordinary bot rather than a decoy.
        Assert.Equal<object?>(
            [(int)HeroName.GIN, null, (int)Racer.Game.Core.League.Wood2, 4, 3, "Fernfoot", (int)BotSkillLevel.HIGH, "Heal,3,Armor,2", true, false, 120, (byte)2, false],
            data);
        // A bot without cards gives an empty text, with no stray comma.
        Assert.Equal("", LevelNetworkingManager.DeckText([]));
    }
}
