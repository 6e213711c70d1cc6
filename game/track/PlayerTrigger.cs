using Racer.Platform.Physics;

namespace Racer.Game.Track;

/// <summary>
/// A trigger volume that tells the game a runner has reached a place: every entry of a collider tagged
/// "Player" draws one value from the shared generator (listener or not) and, within the chance, raises
/// <see cref="playerEnteredTrigger"/> with the event kind and the identifying object. The bus is local:
/// every client raises it for every copy of every runner it sees enter.
/// </summary>
public sealed class PlayerTrigger : Behaviour
{
    public delegate void PlayerEnteredTrigger(GameEvent eventType, GameObject? uniqueObjectIdentifier);

    /// <summary>Listeners subscribe while enabled; the handlers run in the order they subscribed.</summary>
    public static event PlayerEnteredTrigger? playerEnteredTrigger { add => _playerEnteredTrigger.Add(value); remove => _playerEnteredTrigger.Remove(value); }

    private static readonly EngineEvent<PlayerEnteredTrigger> _playerEnteredTrigger = new();

    public GameEvent eventType;
    public GameObject? uniqueObjectIdentifier;
    public float percentageChanceEventTriggered = 1f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        var v = SharedRandom.Value;
        if (v <= percentageChanceEventTriggered) _playerEnteredTrigger.Handlers?.Invoke(eventType, uniqueObjectIdentifier);
    }
}
