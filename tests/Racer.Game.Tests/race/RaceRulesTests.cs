using System.Globalization;
using Racer.Game.Core;
using Racer.Game.Race;

namespace Racer.Game.Tests.Race;

/// <summary>The race rules on plain standings: no engine, so these run beside everything else.</summary>
public sealed class RaceRulesTests
{
    /// <summary>"A:100" is A with 100 m to go; ":2" adds a final place (0 is first), ":d" makes a decoy.</summary>
    private static List<RaceRules.Standing> Standings(string items) =>
    [
        .. items.Split(' ').Select(item =>
        {
            var parts = item.Split(':');
            var s = new RaceRules.Standing(float.Parse(parts[1], CultureInfo.InvariantCulture), Name: parts[0]);
            foreach (var extra in parts.Skip(2))
                s = extra == "d" ? s with { IsDecoy = true } : s with { FinalPosition = (RacePosition)int.Parse(extra, CultureInfo.InvariantCulture) };
            return s;
        }),
    ];

    [Theory]
    [InlineData("A:100 B:50 C:100", "B A C")] // equal distances keep their order
    [InlineData("A:5:0 B:2", "A B")] // a finisher keeps its place against a runner with less to go
    [InlineData("A:0:1 B:0:0 C:40", "B A C")]
    [InlineData("A:3:0 B:4:0 C:10", "A B C")] // two claims of one place end side by side, in list order
    [InlineData("B:4:0 A:3:0 C:10", "A B C")] // ... after the distance sort
    [InlineData("A:1:6 B:20 C:30", "B C A")] // a place beyond the last runner goes last
    [InlineData("A:1:7 B:2:7 C:30", "C A B")] // two places beyond the end both go last, in order
    [InlineData("A:50 D:10:d B:60", "D A B")] // a decoy is ordered by distance and holds no place
    [InlineData("A:10:8 B:5", "B A")] // DEFEAT is no place to hold
    public void The_race_order_sorts_by_distance_left_and_holds_the_finishers_at_their_places(string runners, string expected)
    {
        var standings = Standings(runners);
        var order = new List<int>();
        RaceRules.RaceOrder(standings, order);
        Assert.Equal(expected, string.Join(" ", order.Select(i => standings[i].Name)));
        // Applying the order again changes nothing: the pass always settles.
        var again = new List<int>();
        var sorted = order.Select(i => standings[i]).ToList();
        RaceRules.RaceOrder(sorted, again);
        Assert.Equal(Enumerable.Range(0, sorted.Count), again);
    }

    [Theory]
    [InlineData(new[] { 100f, 181f }, true, new[] { 1 })]
    [InlineData(new[] { 100f, 180f }, true, new int[0])] // exactly the distance is not more than it
    [InlineData(new[] { 100f, 181f }, false, new int[0])] // tutorial map or co-operative mode
    [InlineData(new[] { 100f, 150f, 300f }, true, new[] { 2 })] // measured to the runner one place better, not to the first
    public void A_runner_far_behind_the_one_ahead_is_due_a_boost(float[] distances, bool allowed, int[] expected)
    {
        var standings = distances.Select((d, i) => new RaceRules.Standing(d, Position: (RacePosition)i)).ToList();
        var due = new List<int>();
        RaceRules.DueABoost(standings, 80f, allowed, due);
        Assert.Equal(expected, due);
    }

    [Fact]
    public void No_boost_for_a_runner_boosted_teleported_or_a_decoy_nor_in_a_race_of_one()
    {
        var due = new List<int>();
        RaceRules.DueABoost([new(0f, Position: RacePosition.FIRST_PLACE)], 80f, true, due);
        Assert.Empty(due);
        var lead = new RaceRules.Standing(0f, Position: RacePosition.FIRST_PLACE);
        var behind = new RaceRules.Standing(500f, Position: RacePosition.SECOND_PLACE);
        foreach (var chaser in new[] { behind with { BoostActive = true }, behind with { BeingTeleported = true }, behind with { IsDecoy = true } })
        {
            RaceRules.DueABoost([lead, chaser], 80f, true, due);
            Assert.Empty(due);
        }
    }

    [Theory]
    [InlineData(PlayMode.PlayAgainstOnePlayer, new[] { 7, 5 })]
    [InlineData(PlayMode.FourPlayersFreeForAll, new[] { 7, 5, 0, 0 })]
    public void The_results_name_the_runners_of_the_first_places_by_network_id(PlayMode mode, int[] expected)
    {
        List<RaceRules.Standing> standings =
        [
            new(0f, RacePosition.SECOND_PLACE, ViewId: 5),
            new(0f, RacePosition.FIRST_PLACE, ViewId: 7),
            new(0f, RacePosition.FIRST_PLACE, IsDecoy: true, ViewId: 9),
            new(0f, RacePosition.DEFEAT, ViewId: 11),
        ];
        Assert.Equal(expected, RaceRules.ResultViewIds(standings, RaceRules.ResultPlaces(mode)));
    }

    [Fact]
    public void The_finish_order_lists_places_then_the_unplaced_by_name_then_the_leavers_with_times_only_for_places()
    {
        List<RaceRules.Standing> standings =
        [
            new(0f, RacePosition.DEFEAT, Name: "Zed", Duration: 90f),
            new(0f, RacePosition.SECOND_PLACE, Name: "Bea", Duration: 71.5f),
            new(0f, RacePosition.NOT_SET_1, Name: "Ann"),
            new(0f, RacePosition.FIRST_PLACE, Name: "Cal", Duration: 70f),
            new(0f, RacePosition.THIRD_PLACE, Name: "Dot"),
            new(0f, RacePosition.FIRST_PLACE, IsDecoy: true, Name: "Decoy", Duration: 1f),
        ];
        Assert.Equal(
            [("Cal", 70f), ("Bea", 71.5f), ("Dot", null), ("Ann", null), ("Zed", null), ("Gone", null)],
            RaceRules.FinishOrder(standings, ["Gone"]));
    }
}
