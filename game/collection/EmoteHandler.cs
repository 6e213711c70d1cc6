using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Platform.Mathematics;
using Racer.Platform.Net;
using Racer.Platform.Ui;

namespace Racer.Game.Collection;

/// <summary>
/// The race's emote menu: once the local runner is through (or the race is over) its toggle opens the equipped
/// emotes; a tap sends one to everyone, who shows it in that runner's bubble. Bots send theirs through it too.
/// A message counts only from the runner's own client (a bot's only from the master): the sender's name must
/// belong to a runner whose client sent it, and the bubble is that runner's, so two runners of one name never share one.
/// </summary>
public sealed class EmoteHandler : EmoteMenu
{
    /// <summary>The scene view id of the race emotes' network view.</summary>
    public const int SceneViewId = 16;

    public const string EMOTE_RPC = nameof(emoteRPC);

    /// <summary>The emotes a bot without a hero may send.</summary>
    public List<EmotesData.EmoteData> emoteList = [];

    /// <summary>One runner's bubble: an emote bubble whose object carries the runner's name in a text child.</summary>
    public Prefab? bubbleTemplate;
    public Transform? bubbleParent;
    public Vector2 firstBubblePosition;
    public Vector2 bubbleStep = new(0f, -150f);

    /// <summary>The results screen's emote slot of a player, by name; a bubble goes there when the slot is free.</summary>
    public Func<string, Transform?>? resultsSlotFor;

    /// <summary>The bubble put in a results slot (smaller, without the name the ribbon already shows).</summary>
    public Prefab? slotBubbleTemplate;

    private readonly Dictionary<int, EmoteUI> _bubbles = [];
    private readonly HashSet<Transform> _slotsTaken = [];
    private readonly HashSet<int> _inSlot = [];

    /// <summary>Every emote shown, in order: the runner's view id and the emote.</summary>
    public readonly List<(int RunnerViewId, EmoteName Emote)> shown = [];

    protected override void Update()
    {
        var session = RaceSession.Current;
        var open = session.Status == RaceStatus.COMPLETED || session.LocalRunner is { playerCrossedFinishLine: true };
        if (toggleButton != null && toggleButton.GameObject.ActiveSelf != open) toggleButton.GameObject.SetActive(open);
        if (!open && isOpened) CloseEmotesMenu();
    }

    private static PlayerRace? LocalRunner()
    {
        var session = RaceSession.Current;
        return session.LocalRunner ?? session.Runners.Find(static r => r != null && r.IsLocalHuman);
    }

    /// <summary>The player's emote, under the local runner's name.</summary>
    public override void sendEmote(EmoteName emote)
    {
        if (LocalRunner() is { } me) Send(emote, me.GameObject.Name);
        CloseEmotesMenu();
    }

    /// <summary>A bot's emote (on the master only): one of its hero's emotes that fits the type.</summary>
    public void sendEmote(EmoteType type, string senderName, HeroName hero)
    {
        if (!Client.IsMasterClient) return;
        var id = getEmoteUniqueID(type, hero);
        if (id != EmoteName.NOT_SET) Send(id, senderName);
    }

    private void Send(EmoteName emote, string senderName)
    {
        if (View is { } view && Client.InRoom) view.Rpc(nameof(emoteRPC), RpcTarget.All, (int)emote, senderName);
    }

    /// <summary>One emote of the hero's collection (or of <see cref="emoteList"/> for no hero) of that type or always fitting; NOT_SET when none.</summary>
    public EmoteName getEmoteUniqueID(EmoteType type, HeroName hero)
    {
        List<EmotesData.EmoteData> pool;
        if (hero == HeroName.NONE) pool = emoteList;
        else if (Enum.TryParse<EmoteCollection>("HERO_" + hero.ToString().ToUpperInvariant(), out var collection) && EmoteManager.Instance is { } catalogue)
            pool = catalogue.getEmoteCollection(collection);
        else pool = [];
        var fitting = pool.FindAll(e => e.emoteType == type || e.emoteType == EmoteType.ALWAYS_APPROPRIATE);
        return fitting.Count == 0 ? EmoteName.NOT_SET : fitting[LocalRandom.Range(0, fitting.Count)].name;
    }

    [RemoteCall(RemoteSender.Anyone)]
    private void emoteRPC(int emote, string senderName, NetMessageInfo info) => emoteReceived(emote, senderName, info.SenderActorNumber);

    /// <summary>Shows an emote in its runner's bubble; false when the emote, the runner or the sender does not hold.</summary>
    public bool emoteReceived(int emote, string senderName, int senderActor)
    {
        if (Lookup(emote) is not { } data) return false;
        if (SenderRunner(senderName, senderActor) is not { View: { } view } runner) return false;
        if (Bubble(view.ViewId, runner.GameObject.Name) is not { } bubble) return false;
        bubble.displayEmote(data);
        bubble.emoteSkeleton?.GetComponent<EmoteView>()?.Show(data);
        shown.Add((view.ViewId, data.name));
        return true;
    }

    /// <summary>The runner of that name whose client may speak for it: a person's own client, the master for a bot.</summary>
    private static PlayerRace? SenderRunner(string name, int actor)
    {
        foreach (var r in RaceSession.Current.Runners)
        {
            if (r == null || r.isDecoy || r.GameObject.Name != name || r.View is not { } view) continue;
            var speaker = r.playerAI != null ? view.Net().MasterActorNumber : view.OwnerActorNumber;
            if (speaker == actor && actor > 0) return r;
        }
        return null;
    }

    private EmoteUI? Bubble(int viewId, string name)
    {
        var known = _bubbles.GetValueOrDefault(viewId);
        if (known != null && _inSlot.Contains(viewId)) return known;
        GameObject go;
        // Once the results show, a runner's bubble moves into its ribbon's slot.
        if (resultsSlotFor?.Invoke(name) is { GameObject.ActiveInHierarchy: true } slot && slotBubbleTemplate != null && _slotsTaken.Add(slot))
        {
            known?.hideEmoteAfterDelay();
            go = GameObject.Instantiate(slotBubbleTemplate, slot);
            _inSlot.Add(viewId);
        }
        else if (known != null) return known;
        else
        {
            if (bubbleTemplate == null || bubbleParent == null) return null;
            go = GameObject.Instantiate(bubbleTemplate, bubbleParent);
            if (go.GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = firstBubblePosition + bubbleStep * (bubbleParent.ChildCount - 1);
            if (go.GetComponentInChildren<Text>(true) is { } label) label.Value = name;
        }
        var bubble = go.GetComponent<EmoteUI>() ?? go.GetComponentInChildren<EmoteUI>(true);
        if (bubble == null) return null;
        _bubbles[viewId] = bubble;
        return bubble;
    }

    /// <summary>The bubble shown for a runner, when it has one.</summary>
    public EmoteUI? BubbleOf(int runnerViewId) => _bubbles.GetValueOrDefault(runnerViewId);
}
