using System.Diagnostics;
using Racer.Game.Core;
using Racer.Game.Multiplayer;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Tests.Runner;

namespace Racer.Game.Tests.Bots;

/// <summary>Emotes and the rematch vote between two players over the loopback room server; Ada's client is the master and has a bot.</summary>
public sealed class TwoClientEmoteTests
{
    private static (TwoClientRace Race, int Ada, int Ben, int Bot) Start()
    {
        var race = new TwoClientRace();
        foreach (var c in race.Both) c.InstallBotParts();
        var ada = race.Master.Spawn(1, 3f, -2f);
        var ben = race.Other.Spawn(1, 3f, 2f);
        var bot = race.Master.SpawnBot(1, 6f, 0f);
        race.Pump(() => race.Both.All(c => c.Ready(ada) && c.Ready(ben) && c.Ready(bot)), "all three runners stand ready on both clients");
        foreach (var c in race.Both) c.BuildEmotes();
        return (race, ada, ben, bot);
    }

    private static void Between(TwoClientRace race, Func<bool> done, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(10)) Assert.Fail($"timed out waiting until {what}");
            foreach (var c in race.Both) c.Step(TwoClientRace.FrameSeconds);
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void An_emote_shows_in_its_senders_bubble_on_both_clients_and_a_forged_one_nowhere()
    {
        var (race, ada, ben, bot) = Start();
        using var _ = race;
        race.Other.SendEmote(EmoteName.CAT_HAPPY);
        race.Master.SendEmote(EmoteName.ROBOT_SAD);
        race.Master.SendBotEmote(EmoteType.APPROPRIATE_WHEN_BOT_WON, "Botty");
        race.Pump(() => race.Both.All(c => c.EmotesShown.Count == 3), "three emotes show on both clients");
        foreach (var c in race.Both)
        {
            Assert.Contains((ben, EmoteName.CAT_HAPPY), c.EmotesShown);
            Assert.Contains((ada, EmoteName.ROBOT_SAD), c.EmotesShown);
            Assert.Contains(c.EmotesShown, e => e.RunnerViewId == bot && e.Emote is EmoteName.HERO_GIN_HURRAY or EmoteName.HERO_GIN_HAPPY);
        }

        // Ben's client speaking for Ada or for the master's bot is not heard, nor may it send bot emotes at all.
        race.Other.ForgeEmote(EmoteName.CAT_FUMING, "Ada");
        race.Other.ForgeEmote(EmoteName.CAT_FUMING, "Botty");
        race.Other.SendBotEmote(EmoteType.APPROPRIATE_WHEN_BOT_LOST, "Botty");
        race.Run(0.5);
        Assert.All(race.Both, c => Assert.Equal(3, c.EmotesShown.Count));
    }

    [Fact]
    public void Both_votes_take_both_players_to_one_new_room_on_the_same_map_and_seed_and_a_forged_room_name_is_ignored()
    {
        var (race, _, _, _) = Start();
        using var _r = race;
        var oldRoom = race.Master.RoomName;

        // The non-master proposing a room is not heard; one vote alone agrees nothing.
        race.Other.ForgeRematch(Racer.Game.Ui.Rematch.NewRoomName());
        race.Other.VoteRematch();
        race.Run(0.3);
        Assert.All(race.Both, c => Assert.Null(c.RematchRoom));
        Assert.All(race.Both, c => Assert.Equal(1, c.RematchVotes));

        // A vote withdrawn and given again counts once.
        race.Other.VoteRematch();
        race.Other.VoteRematch();
        race.Master.VoteRematch();
        race.Pump(() => race.Both.All(c => c.RematchRoom != null), "both hear the agreed room");
        Assert.Equal(race.Master.RematchRoom, race.Other.RematchRoom);
        Assert.All(race.Both, c => Assert.Equal(2, c.RematchVotes));
        Assert.NotEqual(oldRoom, race.Master.RematchRoom);

        // Out of a shared room the frames cannot be marked through the server: both step until the rooms settle.
        Between(race, () => race.Both.All(c => c.ReadyForARoom), "both leave the race room");
        race.Master.JoinRematch("Castle");
        Between(race, () => race.Master.RoomName != null, "the master makes the rematch room");
        race.Other.JoinRematch("Castle");
        Between(race, () => race.Master.PlayerCount == 2 && race.Other.RoomName != null && race.Other.RoomProperty("Seed") != null, "both are in the rematch room");
        Assert.Equal(race.Master.RematchRoom, race.Other.RoomName);
        Assert.Equal(race.Master.RoomName, race.Other.RoomName);
        foreach (var key in new[] { RoomProperties.Map.Name, RoomProperties.Seed.Name })
            Assert.Equal(race.Master.RoomProperty(key), race.Other.RoomProperty(key));
        Assert.Equal("Castle", race.Other.RoomProperty(RoomProperties.Map.Name));
    }

    [Fact]
    public void A_bots_taunt_is_heard_from_the_master_only_as_its_heros_own_and_once_in_five_seconds()
    {
        var (race, _, _, bot) = Start();
        using var _r = race;
        race.Master.Taunt(bot, 301);                       // one of GIN's
        race.Pump(() => race.Other.LastTaunt(bot) == 301, "Ben hears the bot's taunt");

        race.Master.Taunt(bot, 302);                       // within the receiver's 5 s
        race.Run(1.0);
        Assert.Equal(301, race.Other.LastTaunt(bot));

        race.Run(4.5);
        race.Master.Taunt(bot, 401);                       // SOPHIA's, not the bot's hero's
        race.Run(0.5);
        Assert.Equal(301, race.Other.LastTaunt(bot));

        // Ben's client cannot make the master's copy of the bot taunt.
        race.Other.Forge(bot, "playTauntRPC", 303);
        race.Run(0.5);
        Assert.Equal(401, race.Master.LastTaunt(bot));
        race.Master.Taunt(bot, 303);
        race.Pump(() => race.Other.LastTaunt(bot) == 303, "Ben hears the next taunt after the cooldown");
    }
}
