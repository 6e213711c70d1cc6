/*
 * Checks that a bot spawned by the master client is decided for by the master's copy alone, and
 * that the copy on the other client plays back what it is sent. Each test spawns the bot on
 * Master, pumps until both clients report it ready, and then sets its chances and calls Go on
 * both. Stimuli are placed per client, so a move or card request can be traced to the copy that
 * made it.
 */
using Racer.Game.Tests.Runner;

namespace Racer.Game.Tests.Bots;

/// <summary>A bot of Ada's master client, with its copy on Ben's client, over the loopback room server.</summary>
public sealed class TwoClientBotTests
{
    [Fact]
    public void A_grenade_volume_makes_only_the_masters_copy_of_a_leading_bot_ask_for_its_grenade()
    {
        using var race = new TwoClientRace();
        var bot = race.Master.SpawnBot(1, 3f, 0f);
        race.Pump(() => race.Both.All(c => c.Ready(bot)), "the bot stands ready on both clients");
        // One recording hand per copy, keyed by client name, so a request made on the wrong client
        // turns up under that client.
        var asked = race.Both.ToDictionary(c => c.Name, c => c.LeadWithTestHand(bot));
        foreach (var c in race.Both)
        {
            c.SetBotChances(bot, 0f, 0f);
            c.Go();
            c.PlaceVolumeAhead(bot, 8f, "DropGrenade");
        }
        // A fixed run and not a pump: Ben's empty list is an absence, which no condition can wait
        // for.
        race.Run(1.2);
        Assert.Equal([Racer.Game.Core.CardName.Grenade], asked["Ada"]);
        Assert.Empty(asked["Ben"]);
    }

    [Fact]
    public void Only_the_masters_copy_drives_and_the_other_copy_follows_its_moves()
    {
        using var race = new TwoClientRace();
        var bot = race.Master.SpawnBot(1, 3f, 0f);
        race.Pump(() => race.Both.All(c => c.Ready(bot)), "the bot stands ready on both clients");
        foreach (var c in race.Both)
        {
            c.SetBotChances(bot, 1f, 0f);
            c.CaptureWarnings();
            c.Go();
        }
        race.Run(0.3);

        // A pick-up only Ben's client has: were his copy driving, it would swipe towards it and send the move.
        race.Other.PlacePickUpAhead(bot, 12f, false);
        race.Run(1.5);
        // The lane alone would miss a swipe that has begun but not landed, so the lane change is
        // checked too.
        Assert.All(race.Both, c => Assert.Equal(0, c.Lane(bot)));
        Assert.All(race.Both, c => Assert.False(c.ChangingLanes(bot)));
        Assert.Equal(0, race.Master.LoggedWarnings);

        // One only Ada's client has: her copy swipes, and Ben's copy replays the move.
        race.Master.PlacePickUpAhead(bot, 12f, true);
        race.Pump(() => race.Both.All(c => c.Lane(bot) == 1), "both copies reach the right lane");
        Assert.Equal(0, race.Master.LoggedWarnings);
        Assert.Equal(0, race.Other.LoggedWarnings);
    }

    [Fact]
    public void Both_copies_of_a_bot_take_a_corner_on_the_masters_swipe_and_run_on_in_the_same_lane()
    {
        using var race = new TwoClientRace();
        var bot = race.Master.SpawnBot(4, 20f, 2f);
        race.Pump(() => race.Both.All(c => c.Ready(bot)), "the bot stands ready on both clients");
        foreach (var c in race.Both)
        {
            c.SetBotChances(bot, 0f, 0f);
            c.Go();
        }
        race.Pump(() => race.Both.All(c => c.TileIndex(bot) >= 6), "both copies are past the corner");
        Assert.All(race.Both, c => Assert.Equal(90, c.Heading(bot)));
        Assert.All(race.Both, c => Assert.Equal(0, c.Deaths(bot)));
        // The copies are compared with each other because the test does not fix which lane the
        // corner leads into.
        Assert.Equal(race.Master.Lane(bot), race.Other.Lane(bot));
    }
}
