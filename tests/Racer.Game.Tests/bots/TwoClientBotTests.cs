using Racer.Game.Tests.Runner;

namespace Racer.Game.Tests.Bots;

/// <summary>A bot of Ada's master client, with its copy on Ben's client, over the loopback room server.</summary>
[Collection(GameCollection.Name)]
public sealed class TwoClientBotTests
{
    [Fact]
    public void Only_the_masters_copy_drives_and_the_other_copy_follows_its_moves()
    {
        using var race = new TwoClientRace();
        var bot = race.Master.Call<int>("SpawnBot", 1, 3f, 0f);
        race.Pump(() => race.Both.All(c => c.Call<bool>("Dressed", bot)), "the bot stands dressed on both clients");
        foreach (var c in race.Both)
        {
            c.Call("SetBotChances", bot, 1f, 0f);
            c.Call("CaptureWarnings");
            c.Call("Go");
        }
        race.Run(0.3);

        // A pick-up only Ben's client has: were his copy driving, it would swipe towards it and send the move.
        race.Other.Call("PlacePickUpAhead", bot, 12f, false);
        race.Run(1.5);
        Assert.All(race.Both, c => Assert.Equal(0, c.Call<int>("Lane", bot)));
        Assert.All(race.Both, c => Assert.False(c.Call<bool>("ChangingLanes", bot)));
        Assert.Equal(0, race.Master.Call<int>("LoggedWarnings"));

        // One only Ada's client has: her copy swipes, and Ben's copy replays the move.
        race.Master.Call("PlacePickUpAhead", bot, 12f, true);
        race.Pump(() => race.Both.All(c => c.Call<int>("Lane", bot) == 1), "both copies reach the right lane");
        Assert.Equal(0, race.Master.Call<int>("LoggedWarnings"));
        Assert.Equal(0, race.Other.Call<int>("LoggedWarnings"));
    }

    [Fact]
    public void Both_copies_of_a_bot_take_a_corner_on_the_masters_swipe_and_run_on_in_the_same_lane()
    {
        using var race = new TwoClientRace();
        var bot = race.Master.Call<int>("SpawnBot", 4, 20f, 2f);
        race.Pump(() => race.Both.All(c => c.Call<bool>("Dressed", bot)), "the bot stands dressed on both clients");
        foreach (var c in race.Both)
        {
            c.Call("SetBotChances", bot, 0f, 0f);
            c.Call("Go");
        }
        race.Pump(() => race.Both.All(c => c.Call<int>("TileIndex", bot) >= 6), "both copies are past the corner");
        Assert.All(race.Both, c => Assert.Equal(90, c.Call<int>("Heading", bot)));
        Assert.All(race.Both, c => Assert.Equal(0, c.Call<int>("Deaths", bot)));
        Assert.Equal(race.Master.Call<int>("Lane", bot), race.Other.Call<int>("Lane", bot));
    }
}
