using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Game.Multiplayer;
using Racer.Game.Presentation;
using Racer.Platform.Objects;
using Racer.Game.Scenes;
using Racer.Game.Tests.Collection;
using Racer.Game.Ui;
using Racer.Platform.Net;

namespace Racer.Game.Tests.Runner;

// A test client's race emotes and rematch vote: the race scene's emote canvas, what it showed, and the room a rematch leads to.
internal sealed partial class RunnerClient
{
    private EmoteHandler? _emotes;
    private Rematch? _rematch;

    /// <summary>Bots made from here on carry their hand and their voice, as in a race scene; with the voice-over catalogue.</summary>
    public void InstallBotParts()
    {
        _engine.MakeCurrent();
        var go = new GameObject("Voice Catalogue");
        using (GameObject.Construct()) go.AddComponent<VoiceOverManager>().voiceOversData = VoiceOversData.Load();
        Racer.Game.Bots.BotRunnerTemplate.Install(static bot => bot.AddComponent<PlayerVoiceOvers>());
    }

    /// <summary>This client's copy of the runner taunts with the catalogue's taunt of that id.</summary>
    public void Taunt(int viewId, int tauntId)
    {
        var voice = Runner(viewId).GetComponent<PlayerVoiceOvers>()!;
        voice.playTaunt(VoiceOverManager.Instance!.getAllTaunts().Find(t => t.uniqueId == tauntId)!);
    }

    public int LastTaunt(int viewId) => Runner(viewId).GetComponent<PlayerVoiceOvers>()!.lastTauntId;

    public void BuildEmotes()
    {
        _engine.MakeCurrent();
        RaceEmoteTests.Catalogue();
        (_emotes, _, _rematch) = RaceEmoteBuilder.Build();
        _engine.RunFrames(1, 1.0 / 30.0);
    }

    private EmoteHandler Emotes
    {
        get
        {
            _engine.MakeCurrent();
            return _emotes!;
        }
    }

    private Rematch Vote
    {
        get
        {
            _engine.MakeCurrent();
            return _rematch!;
        }
    }

    public void SendEmote(EmoteName emote) => Emotes.sendEmote(emote);

    public void SendBotEmote(EmoteType type, string botName) => Emotes.sendEmote(type, botName, HeroName.GIN);

    public void ForgeEmote(EmoteName emote, string senderName) => Emotes.View!.Rpc(EmoteHandler.EMOTE_RPC, RpcTarget.All, (int)emote, senderName);

    public List<(int RunnerViewId, EmoteName Emote)> EmotesShown => Emotes.shown;

    public void VoteRematch() => Vote.OnClickRematch();

    public int RematchVotes => Vote.rematchAcceptedCounter;

    public string? RematchRoom => Vote.agreedRoomName;

    public void ForgeRematch(string roomName) => Vote.View!.Rpc("rematchRPC", RpcTarget.All, roomName);

    public string? RoomName => Client.CurrentRoom?.Name;

    public object? RoomProperty(string key) => Client.CurrentRoom?.CustomProperties.Get<object?>(key, null);

    public bool ReadyForARoom => !Client.InRoom && Client.State == ClientState.ConnectedToMaster;

    public void LeaveRoom() => Client.LeaveRoom(true);

    /// <summary>Joins or creates the agreed room as the matchmaking screen does on a rematch.</summary>
    public void JoinRematch(string map) =>
        Client.JoinOrCreateRoom(RematchRoom!, MPNetworkLobbyManager.RematchRoomOptions(2, map, Racer.Game.Core.PlayMode.PlayAgainstOnePlayer));
}
