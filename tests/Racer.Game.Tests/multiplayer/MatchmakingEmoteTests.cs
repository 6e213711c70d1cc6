/*
 * Checks which emote messages the matchmaking screen accepts and what the player then sees. Enter
 * builds an offline game step by step, boots the matchmaking scene and returns a Screen holding
 * the objects the tests need. The tests then either call the receiving method directly with a
 * chosen name and actor number, or press the real buttons, and let simulated time pass with Run.
 * The game's persistent objects are reached through GameManager.Instance, so they have to be
 * created before the profile and emotes can be set.
 */
using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Game.Multiplayer;
using Racer.Game.Scenes;
using Racer.Game.Tests.Core;
using Racer.Game.Track;
using Racer.Game.Ui;
using Racer.Platform.Device;
using Racer.Platform.Net;
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Multiplayer;

/// <summary>The matchmaking screen's emotes, in an offline room against a bot that has not come yet (this client is the master).</summary>
public sealed class MatchmakingEmoteTests
{
    private sealed record Screen(Engine Engine, MatchmakingManager Rows, MatchmakingEmoteHandler Emotes, int Me, string MyName)
    {
        /// <summary>
        /// Time is simulated at 30 frames a second, so 0.3 seconds becomes nine frames and nothing
        /// waits on the real clock.
        /// </summary>
        public void Run(double seconds) => Engine.RunFrames((int)Math.Round(seconds * 30), 1f / 30f);
    }

    private static Screen Enter(params EmoteName[] equipped)
    {
        var engine = Fresh.Start();
        Reachability.SetReachable(false);
        GameCoreBoot.CreatePersistentObjects();
        GameCatalogues.CreatePersistentObjects();
        var records = new GameObject("Player Data").AddComponent<PlayerDataManager>();
        records.initialise();
        records.playerTutorial.SetTutorialStage(TutorialStage.TUTORIAL_COMPLETED, false);
        GameManager.Instance.playerProfile!.saveUserName("Ada");
        GameManager.Instance.playerEmotes!.unlockAllEmotes();
        // The index doubles as the slot number, so the order of the arguments is the order the
        // handler must list.
        for (var i = 0; i < equipped.Length; i++) GameManager.Instance.playerEmotes.equipEmoteInSlot(equipped[i], i);
        GameManager.Instance.playerDebugConfiguration!.SetNoBots(true);
        var levels = LevelData.Load();
        LevelManager.Instance.setLevelData(levels);
        LevelManager.Instance.setSelectedCircuit(levels.getRandomMap());
        engine.Scenes.Register((int)GameScenes.Matchmaking, "Matchmaking", MatchmakingScene.Build);
        engine.Scenes.Register((int)GameScenes.MainMenu, "MainMenu", _ => { });
        SharedPopupBuilder.Build();
        GameManager.Instance.setPlayMode(PlayMode.PlayAgainstOneBot);
        engine.Scenes.Boot((int)GameScenes.Matchmaking);
        // Three frames let the scene start and join its offline room, which the next line confirms
        // before the actor number is read.
        engine.RunFrames(3, 1f / 30f);
        Assert.True(Network.Client.InRoom);
        var emotes = EngineObject.FindObjectOfType<MatchmakingEmoteHandler>()!;
        return new Screen(engine, MatchmakingManager.Instance!, emotes, Network.Client.LocalPlayer.ActorNumber, "Ada");
    }

    [Theory]
    [InlineData("me", "Ada", true)]
    [InlineData("me", "ada", false)]        // the name must be the row's exactly
    [InlineData("ben", "Ben", true)]
    [InlineData("stranger", "Ben", false)]  // another client speaking for Ben
    [InlineData("me", "Barry", false)]      // bots send none here, and the master cannot speak for them
    [InlineData("gone", "Ben", false)]      // Ben's row went with his disconnection
    public void An_emote_shows_on_the_senders_row_only_from_that_senders_client(string who, string name, bool shown)
    {
        var s = Enter();
        s.Rows.setRemotePlayerData(2, "Ben", 5, 1, (int)HeroName.GIN);
        s.Rows.setRemoteBotDataRPC("Barry", 3, 1, (int)HeroName.SOPHIA);
        if (who == "gone") s.Rows.OnPlayerDisconnected(2);
        // Actor 9 owns no row. "ben" and "gone" both send as actor 2, so these two cases differ
        // only in whether Ben's row still exists.
        var actor = who switch { "me" => s.Me, "stranger" => 9, _ => 2 };
        Assert.Equal(shown, s.Emotes.matchmakingEmoteReceived((int)EmoteName.CAT_HAPPY, name, actor));
        if (!shown) return;
        var bubble = s.Emotes.getEmoteObjectForPlayerNamed(name)!;
        Assert.Equal(EmoteName.CAT_HAPPY, bubble.Shown!.name);
        // The first check needs every parent active too, so the bubble is really visible; the
        // later one proves that the bubble itself was switched off.
        Assert.True(bubble.GameObject.ActiveInHierarchy);
        s.Run(EmoteUI.DELAY_BEFORE_HIDING + 0.2);
        Assert.False(bubble.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_emote_button_opens_the_equipped_emotes_and_a_tap_shows_it_on_the_players_own_row()
    {
        var s = Enter(EmoteName.ROBOT_HAPPY, EmoteName.CAT_SAD, EmoteName.SKELETON_HURRAY);
        Assert.Equal([EmoteName.ROBOT_HAPPY, EmoteName.CAT_SAD, EmoteName.SKELETON_HURRAY], s.Emotes.slotEmotes.Select(e => e.name));
        // The emote button becomes usable when the back button is turned off.
        s.Rows.EnableBackButton(false);
        Assert.True(s.Rows.emotesButton!.Interactable);
        s.Rows.emotesButton.Press();
        s.Run(0.3);
        Assert.True(s.Emotes.isOpened);
        // Index 1 is the second slot, CAT_SAD, which is why the recorded emote must be that one.
        s.Emotes.instanciatedEmotes[1].GetComponent<Racer.Platform.Ui.Button>()!.Press();
        s.Run(0.3);
        Assert.Equal(("Ada", EmoteName.CAT_SAD), Assert.Single(s.Emotes.shown));
        Assert.False(s.Emotes.isOpened);
    }

    [Fact]
    public void An_emote_id_no_emote_has_shows_nothing()
    {
        // Name and actor both belong to the local row, so only the unknown id can cause the
        // refusal.
        var s = Enter();
        Assert.False(s.Emotes.matchmakingEmoteReceived(0, "Ada", s.Me));
        Assert.False(s.Emotes.matchmakingEmoteReceived(999, "Ada", s.Me));
    }
}
