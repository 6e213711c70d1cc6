/*
 * Drives the rematch vote through a simulated offline race, from a click or an accept to the
 * moment the client leaves the room. Tests that need a race take it and its vote from Race, act on
 * the vote or the HUD, then move the fixture's clock on in frames or seconds. Results are read
 * from shared singletons: GameManager for the state, LevelManager for the room name and
 * Network.Client for room membership. StatesFrom must be called before the action under test,
 * since it records only the states set after it subscribes.
 */
using Racer.Game.Core;
using Racer.Game.Multiplayer;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Scenes;
using Racer.Game.Tests.Core;
using Racer.Game.Tests.Runner;
using Racer.Game.Track;
using Racer.Game.Ui;
using Racer.Platform.Device;
using Racer.Platform.Net;
using Racer.Platform.Objects;

namespace Racer.Game.Tests.Multiplayer;

/// <summary>The rematch vote in an offline race (this client is the master, actor 1), its room, and the way into it.</summary>
public sealed class RematchTests
{
    private static (RaceFixture F, Rematch Vote) Race(PlayMode mode)
    {
        var f = new RaceFixture(mode: mode, hud: true);
        var (_, _, vote) = RaceEmoteBuilder.Build();
        // One frame passes before the vote is handed out, so tests do not act on a scene that has
        // never been updated.
        f.Frames(1);
        return (f, vote);
    }

    [Fact]
    public void A_rematch_room_name_is_fresh_and_unguessable_and_only_such_a_name_is_taken()
    {
        var names = Enumerable.Range(0, 20).Select(_ => Rematch.NewRoomName()).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.All(names, n => Assert.True(Rematch.IsValidRoomName(n)));
        // The last entry is a valid name with one character added, so a check that looked only at
        // the start of a name would fail here.
        foreach (var bad in new[] { "", "AdaBen", "SIMULATION", new string('z', 32), names[0] + "x" })
            Assert.False(Rematch.IsValidRoomName(bad));
    }

    [Fact]
    public void The_rematch_room_keeps_the_races_map_with_a_fresh_seed_and_is_hidden()
    {
        // The seed comes from the engine's shared generator.
        new Racer.Platform.Timing.Engine().MakeCurrent();
        var a = MPNetworkLobbyManager.RematchRoomOptions(2, "Castle", PlayMode.PlayAgainstOnePlayer);
        Assert.False(a.IsVisible);
        Assert.Equal(2, a.MaxPlayers);
        Assert.Equal("Castle", a.CustomRoomProperties!.Find(RoomProperties.Map));
        // The fallback of -1 stands in for a missing seed, so ten rooms without one would give a
        // set of one value and fail. Asking for more than one distinct seed, not ten, tolerates a
        // chance repeat.
        var seeds = Enumerable.Range(0, 10).Select(_ => MPNetworkLobbyManager.RematchRoomOptions(2, "Castle", PlayMode.PlayAgainstOnePlayer).CustomRoomProperties!.Get(RoomProperties.Seed, -1)).ToHashSet();
        Assert.True(seeds.Count > 1);
    }

    [Theory]
    [InlineData(new[] { 1 }, 1, true)]            // a bot race: the first accept agrees at once
    [InlineData(new[] { 1, 1, 1 }, 2, false)]     // one player accepting three times is one accept
    [InlineData(new[] { 1, 7 }, 2, false)]        // actor 7 is not in the room
    public void Accepts_are_counted_as_a_set_of_the_rooms_players(int[] actors, int required, bool agreed)
    {
        var (f, vote) = Race(required == 1 ? PlayMode.PlayAgainstOneBot : PlayMode.PlayAgainstOnePlayer);
        // Confirms that the mode chosen above really asks for the row's number of players,
        // otherwise the expected agreement would mean nothing.
        Assert.Equal(required, GameModeManager.Instance!.getNumberOfHumanPlayersRequired());
        foreach (var a in actors) vote.rematchAccepted(a);
        f.Frames(2);
        // The counter ends at 1 in each row: a single accept, three from actor 1 that collapse
        // into one, and a pair of which actor 7 is dropped. Only the row that requires one player
        // reaches agreement; the others stop at 1 of 2.
        Assert.Equal(1, vote.rematchAcceptedCounter);
        Assert.Equal(agreed, vote.agreedRoomName != null);
        Assert.Equal(agreed, GameManager.Instance.getGameState() == GameState.Rematch);
    }

    [Fact]
    public void The_agreed_rematch_locks_the_buttons_names_the_room_and_leaves_a_moment_later()
    {
        var (f, vote) = Race(PlayMode.PlayAgainstOneBot);
        vote.OnClickRematch();
        f.Frames(2);
        var room = vote.agreedRoomName;
        Assert.NotNull(room);
        Assert.Equal(room, LevelManager.Instance.rematchRoomName);
        Assert.Equal(GameState.Rematch, GameManager.Instance.getGameState());
        Assert.False(vote.rematchButton!.Interactable);
        vote.OnClickRematch();
        // This name is well formed, so it is turned down because a room is already agreed and not
        // because of its shape.
        vote.rematchApproved(Rematch.NewRoomName());
        Assert.Equal(room, vote.agreedRoomName);
        // The client is still in the room 1.1 s after the two frames and gone 0.3 s later, which
        // places the departure between 1.1 and 1.4 s.
        f.Seconds(1.1);
        Assert.True(Network.Client.InRoom);
        f.Seconds(0.3);
        Assert.False(Network.Client.InRoom);
    }

    [Fact]
    public void A_tutorial_race_offers_no_rematch()
    {
        var (f, vote) = Race(PlayMode.PlayTutorialSecondRace);
        vote.OnClickRematch();
        f.Frames(2);
        Assert.Null(vote.agreedRoomName);
        // A count of zero shows that the click was not counted at all, as opposed to counted
        // without reaching agreement.
        Assert.Equal(0, vote.rematchAcceptedCounter);
    }

    /// <summary>The game states set from here on, in order.</summary>
    private static List<GameState> StatesFrom(RaceFixture f)
    {
        // The event is static and the handler stays subscribed, so the engine is captured and
        // compared to keep states set under another test's engine out of this list.
        var engine = f.Engine;
        var states = new List<GameState>();
        GameManager.gameStateEvent += (_, next) =>
        {
            if (ReferenceEquals(Racer.Platform.Timing.Engine.Current, engine)) states.Add(next);
        };
        return states;
    }

    [Fact]
    public void A_bot_against_bot_race_whose_countdown_runs_out_goes_straight_to_the_next_race()
    {
        var (f, _) = Race(PlayMode.PlayBotAgainstBot);
        var hud = (HUDMultiplayer)Racer.Game.Race.RaceSession.Current.Hud!;
        // Without a local runner the HUD has nobody to show a result to or to ask for a vote.
        Assert.Null(hud.localPlayerRace);
        var states = StatesFrom(f);
        hud.endOfRaceSlowdown();
        f.Seconds(HUDMultiplayer.SIMULATION_REMATCH_DELAY - 0.1);
        Assert.True(Network.Client.InRoom);
        f.Seconds(4);
        Assert.False(Network.Client.InRoom);
        // The whole list is compared, so any extra state on the way to the next race would fail,
        // even one that was soon replaced.
        Assert.Equal([GameState.Rematch], states);
        Assert.False(hud.HasDisplayedResultScreen);
    }

    [Theory]
    [InlineData(29.0)]   // agreed 1 s before the automatic return would leave
    [InlineData(28.8)]
    [InlineData(5.0)]
    public void A_rematch_agreed_late_wins_over_the_automatic_return_to_the_menus(double agreedAt)
    {
        var (f, vote) = Race(PlayMode.PlayAgainstOneBot);
        var hud = (HUDMultiplayer)Racer.Game.Race.RaceSession.Current.Hud!;
        var states = StatesFrom(f);
        hud.StartRoutine(hud.returnToMatchmakingAfterDelay(HUDMultiplayer.AUTOMATIC_RETURN_DELAY, GameState.Matchmaking));
        f.Seconds(agreedAt);
        vote.OnClickRematch();
        // The wait is sized so that each row ends 1.5 s after the automatic return was due. With a
        // delay of 30 s, agreeing at 29 s leaves 2.5 s to run and agreeing at 5 s leaves 26.5 s.
        f.Seconds(HUDMultiplayer.AUTOMATIC_RETURN_DELAY - agreedAt + 1.5);
        Assert.False(Network.Client.InRoom);
        // The history is searched as well as the final state, because a short visit to Matchmaking
        // would be hidden by a later change.
        Assert.DoesNotContain(GameState.Matchmaking, states);
        Assert.Equal(GameState.Rematch, GameManager.Instance.getGameState());
        Assert.Equal(vote.agreedRoomName, LevelManager.Instance.rematchRoomName);
    }

    [Fact]
    public void Without_a_rematch_the_automatic_return_takes_the_player_to_the_menus()
    {
        var (f, _) = Race(PlayMode.PlayAgainstOneBot);
        var hud = (HUDMultiplayer)Racer.Game.Race.RaceSession.Current.Hud!;
        hud.StartRoutine(hud.returnToMatchmakingAfterDelay(HUDMultiplayer.AUTOMATIC_RETURN_DELAY, GameState.Matchmaking));
        f.Seconds(HUDMultiplayer.AUTOMATIC_RETURN_DELAY + 0.2);
        Assert.False(Network.Client.InRoom);
        Assert.Equal(GameState.Matchmaking, GameManager.Instance.getGameState());
    }

    [Fact]
    public void A_room_name_of_another_kind_agrees_nothing()
    {
        var (_, vote) = Race(PlayMode.PlayAgainstOnePlayer);
        // Approval is called directly, past the counting of accepts, so only the check of the name
        // stands between these calls and an agreement.
        vote.rematchApproved("");
        vote.rematchApproved("AdaBen");
        Assert.Null(vote.agreedRoomName);
        Assert.Null(LevelManager.Instance.rematchRoomName);
    }

    [Fact]
    public void Entering_matchmaking_for_a_rematch_records_the_local_player_as_a_participant()
    {
        var engine = Fresh.Start();
        Reachability.SetReachable(false);
        GameCoreBoot.CreatePersistentObjects();
        GameCatalogues.CreatePersistentObjects();
        var records = new GameObject("Player Data").AddComponent<PlayerDataManager>();
        records.initialise();
        GameManager.Instance.playerProfile!.saveUserName("Ada");
        var levels = LevelData.Load();
        LevelManager.Instance.setLevelData(levels);
        LevelManager.Instance.setSelectedCircuit(levels.getRandomMap());
        LevelManager.Instance.rematchRoomName = Rematch.NewRoomName();
        engine.Scenes.Register((int)GameScenes.Matchmaking, "Matchmaking", MatchmakingScene.Build);
        engine.Scenes.Register((int)GameScenes.MainMenu, "MainMenu", _ => { });
        SharedPopupBuilder.Build();
        // The play mode, the Rematch state and the room name are all set before the scene boots,
        // so that Matchmaking starts as the entry to a rematch.
        GameManager.Instance.setPlayMode(PlayMode.PlayAgainstOneBot);
        GameManager.Instance.setGameState(GameState.Rematch);
        engine.Scenes.Boot((int)GameScenes.Matchmaking);
        engine.RunFrames(3, 1f / 30f);
        // The lookup uses the user name saved above, so it finds a record only if entering the
        // scene registered the local player.
        Assert.NotNull(LevelManager.Instance.getPlayerMatchDataByName("Ada"));
    }
}
