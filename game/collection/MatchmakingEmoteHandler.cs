using Racer.Game.Core;
using Racer.Game.Multiplayer;
using Racer.Platform.Net;
using Racer.Platform.Ui;

namespace Racer.Game.Collection;

/// <summary>
/// The matchmaking screen's emote menu: the screen's emote button opens the equipped emotes, a tap sends one to
/// the room, and everyone shows it in a bubble on the sender's row. A message counts only for the row of the
/// client that sent it (the local row for this client's own, a remote player's row for its actor), and only
/// when the name it carries is that row's name exactly; bots send none here.
/// </summary>
public sealed class MatchmakingEmoteHandler : EmoteMenu
{
    /// <summary>The scene view id of the matchmaking emotes' network view.</summary>
    public const int SceneViewId = 2;

    /// <summary>The bubble put on a row the first time an emote comes for it.</summary>
    public Prefab? bubbleTemplate;
    public Vector2 bubblePosition = new(0f, 290f);

    /// <summary>The bubbles of this screen's rows; emptied when the menu starts, so an earlier screen's are never matched.</summary>
    private readonly Dictionary<MatchmakingUI, EmoteUI> emoteObjectList = [];

    /// <summary>Every emote shown, in order: the row's name and the emote.</summary>
    public readonly List<(string Row, EmoteName Emote)> shown = [];

    protected override int EmoteViewIndex => 1;

    protected override void Start()
    {
        emoteObjectList.Clear();
        base.Start();
    }

    public void OnClickToggle() => Toggle();

    public override void sendEmote(EmoteName emote)
    {
        var name = GameManager.Instance.playerProfile?.getUserName() ?? "";
        if (View is { } view && Client.InRoom) view.Rpc(nameof(matchmakingEmoteReceivedRPC), RpcTarget.All, (int)emote, name);
        CloseEmotesMenu();
    }

    [RemoteCall(RemoteSender.Anyone)]
    private void matchmakingEmoteReceivedRPC(int emote, string senderName, NetMessageInfo info) => matchmakingEmoteReceived(emote, senderName, info.SenderActorNumber);

    public bool matchmakingEmoteReceived(int emote, string senderName, int senderActor)
    {
        if (Lookup(emote) is not { } data) return false;
        if (RowOf(senderActor) is not { } row || row.PlayerName != senderName) return false;
        if (getEmoteObjectForRow(row) is not { } bubble) return false;
        bubble.displayEmote(data);
        bubble.emoteSkeleton?.GetComponent<EmoteView>()?.Show(data);
        shown.Add((row.PlayerName, data.name));
        return true;
    }

    /// <summary>The row of the player that actor is: this client's own row, or a remote player's; never a bot's.</summary>
    private MatchmakingUI? RowOf(int actor)
    {
        if (actor <= 0 || MatchmakingManager.Instance is not { } screen) return null;
        var local = actor == Client.LocalPlayer.ActorNumber;
        return screen.connectedPlayerMatchmakingUIs.Find(r => r != null && (local
            ? r.m_playerNetworkID == 0 && r.localPlayerBackground is { ActiveSelf: true }
            : r.m_playerNetworkID == actor));
    }

    /// <summary>The first bubble of a row whose name is exactly <paramref name="name"/>; none when no row has it.</summary>
    public EmoteUI? getEmoteObjectForPlayerNamed(string name) =>
        MatchmakingManager.Instance?.connectedPlayerMatchmakingUIs.Find(r => r != null && r.PlayerName == name) is { } row ? getEmoteObjectForRow(row) : null;

    private EmoteUI? getEmoteObjectForRow(MatchmakingUI row)
    {
        if (emoteObjectList.TryGetValue(row, out var known) && known != null) return known;
        if (bubbleTemplate == null) return null;
        var go = GameObject.Instantiate(bubbleTemplate, row.Transform);
        go.Name = row.PlayerName;
        if (go.GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = bubblePosition;
        if (go.GetComponent<EmoteUI>() is not { } bubble) return null;
        go.SetActive(false);
        emoteObjectList[row] = bubble;
        return bubble;
    }
}
