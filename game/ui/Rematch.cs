using System.Collections;
using System.Globalization;
using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Platform.Net;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>
/// The rematch vote of the results: each person toggles an accept button, every client keeps the set of players
/// it heard accept, and once the mode's number of people accept, the master proposes a fresh unguessable room
/// name. Everyone then locks the buttons, and after a moment leaves the race room for the matchmaking screen
/// in the Rematch state, which joins or creates that room. A room name counts only from the master.
/// </summary>
public sealed class Rematch : NetworkBehaviour
{
    /// <summary>The scene view id of the vote's network view.</summary>
    public const int SceneViewId = 17;

    public const float DELAY_BEFORE_LEAVING = 1.25f;
    public const string COUNTER_KEY = "RESULTS_REMATCH_COUNTER";

    public Color rematchTextColor = new(1f, 0.8f, 0.2f);
    public Text? rematchText;
    public Text? rematchAcceptedCounterText;
    public Button? rematchButton;
    public Button? okayButton;

    /// <summary>The panel, shown with the race's results.</summary>
    public GameObject? panel;
    public bool rematchAcceptedLocally;

    /// <summary>The players heard accepting, by actor number.</summary>
    private readonly HashSet<int> _accepts = [];
    private bool _proposed;

    /// <summary>The agreed room; none before the rematch is agreed.</summary>
    public string? agreedRoomName { get; private set; }

    public int rematchAcceptedCounter => _accepts.Count;

    private static int Required => GameModeManager.Instance?.getNumberOfHumanPlayersRequired() ?? 1;

    protected override void Start() => updateRematchCounter();

    protected override void Update()
    {
        var shown = RaceSession.Current.RegisteredHud is HUDMultiplayer { HasDisplayedResultScreen: true } && RaceSession.Current.LocalRunner != null && !TutorialRace;
        if (panel != null && panel.ActiveSelf != shown) panel.SetActive(shown);
    }

    /// <summary>A tutorial race never leaves its room for another: it offers no rematch.</summary>
    private static bool TutorialRace => GameManager.Instance.isTutorialPlayMode();

    /// <summary>The accept button: the local accept flips and everyone hears it.</summary>
    public void OnClickRematch()
    {
        if (agreedRoomName != null || TutorialRace || View is not { } view) return;
        rematchAcceptedLocally = !rematchAcceptedLocally;
        if (rematchText != null)
        {
            rematchText.Color = rematchAcceptedLocally ? rematchTextColor : Color.White;
            rematchText.GetComponent<UIBounceEffect>()?.scaleUp();
        }
        if (!Client.InRoom) return;
        if (rematchAcceptedLocally) view.Rpc(nameof(rematchAcceptedRPC), RpcTarget.All);
        else view.Rpc(nameof(rematchCanceledRPC), RpcTarget.All);
    }

    [RemoteCall(RemoteSender.Anyone)]
    private void rematchAcceptedRPC(NetMessageInfo info) => rematchAccepted(info.SenderActorNumber);

    [RemoteCall(RemoteSender.Anyone)]
    private void rematchCanceledRPC(NetMessageInfo info) => rematchCanceled(info.SenderActorNumber);

    [RemoteCall(RemoteSender.Master)]
    private void rematchRPC(string roomName) => rematchApproved(roomName);

    /// <summary>A player of the room accepts; on the master, enough accepts propose the room (once).</summary>
    public void rematchAccepted(int actor)
    {
        if (Client.GetPlayer(actor) == null || !_accepts.Add(actor)) return;
        updateRematchCounter();
        if (_proposed || _accepts.Count < Required || !Client.IsMasterClient || View is not { } view) return;
        _proposed = true;
        view.Rpc(nameof(rematchRPC), RpcTarget.All, NewRoomName());
    }

    public void rematchCanceled(int actor)
    {
        if (_accepts.Remove(actor)) updateRematchCounter();
    }

    /// <summary>A room name nobody can guess or have taken: a new GUID.</summary>
    public static string NewRoomName() => Guid.NewGuid().ToString("N", CultureInfo.InvariantCulture);

    /// <summary>Only a name of the master's kind is taken (32 hex digits).</summary>
    public static bool IsValidRoomName(string? name) => name is { Length: 32 } && Guid.TryParseExact(name, "N", out _);

    /// <summary>The rematch is agreed: the buttons lock, the state becomes Rematch and the client leaves shortly for that room.</summary>
    public void rematchApproved(string roomName)
    {
        if (agreedRoomName != null) return;
        if (!IsValidRoomName(roomName))
        {
            Log.Warn($"A rematch room name that is not a room name was dropped: '{roomName}'.");
            return;
        }
        agreedRoomName = roomName;
        if (rematchButton != null) rematchButton.Interactable = false;
        if (okayButton != null) okayButton.Interactable = false;
        GameManager.Instance.setGameState(GameState.Rematch);
        LevelManager.Instance.rematchRoomName = roomName;
        StartRoutine(Leave());
    }

    private IEnumerator Leave()
    {
        yield return Wait.Seconds(DELAY_BEFORE_LEAVING);
        GameManager.Instance.setGameState(GameState.Rematch);
        if (Client.InRoom) Client.LeaveRoom(true);
    }

    public void updateRematchCounter()
    {
        if (rematchAcceptedCounterText == null) return;
        var format = LocalizationManager.Instance.getText(COUNTER_KEY);
        rematchAcceptedCounterText.Value = string.Format(GameCulture.EnUs, format, rematchAcceptedCounter, Required);
    }
}
