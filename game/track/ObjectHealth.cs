using Racer.Platform.Net;

namespace Racer.Game.Track;

/// <summary>
/// The health of a breakable track object or of an object a card placed. Every client applies the damage it
/// sees; the master client's value is the one that counts, and it tells the other clients after each hit
/// ("OnObjectHealthChangedRPC", accepted only from the master). At 0 the object ends: a card object destroys
/// itself, an obstacle breaks or is thrown, a destructible breaks, anything else is destroyed.
/// </summary>
public sealed class ObjectHealth : Behaviour
{
    public const float BREAK_LIFETIME = 2f;

    /// <summary>A card's object as its health sees it.</summary>
    public interface ISpawnedObject
    {
        bool isBeingDestroyed { get; }

        void OnSpawnedObjectDamaged(Vector3 contactPoint);

        void DestroySpawnedObject();
    }

    public int _health = 100;

    private NetworkView? _networkView;
    private ISpawnedObject? _cardSpawnedObject;
    private ObstacleInfo? _obstacleInfo;
    private Destructible? _destructible;

    protected override void Awake()
    {
        _networkView = GetComponent<NetworkView>();
        _cardSpawnedObject = GetComponent<ISpawnedObject>();
        _obstacleInfo = GetComponent<ObstacleInfo>();
        _destructible = GetComponent<Destructible>();
    }

    public void SetHealth(int health) => _health = Math.Max(0, health);

    public int GetHealth() => _health;

    public void DeductObjectHealth(int damage, Vector3 contactPoint, float force, float blastRadius)
    {
        if (damage <= 0 || _health == 0) return;
        _health = Math.Max(0, _health - damage);
        if (_health > 0)
        {
            _cardSpawnedObject?.OnSpawnedObjectDamaged(contactPoint);
            if (_networkView is { } view && view.Net().IsMasterClient && view.ViewId != 0) view.Rpc(nameof(OnObjectHealthChangedRPC), RpcTarget.Others, _health);
            return;
        }
        if (_cardSpawnedObject is { isBeingDestroyed: true }) return;
        OnObjectDestroyed(contactPoint, force, blastRadius);
    }

    public void OnObjectDestroyed(Vector3 contactPoint, float force, float blastRadius)
    {
        _health = 0;
        if (_cardSpawnedObject != null) _cardSpawnedObject.DestroySpawnedObject();
        else if (_obstacleInfo != null) _obstacleInfo.ExplodeOrAddForceToObstacle(contactPoint, force, blastRadius);
        else if (_destructible != null) _destructible.Explode(contactPoint, force, blastRadius, BREAK_LIFETIME);
        else Destroy(GameObject);
    }

    [RemoteCall(RemoteSender.Master)]
    private void OnObjectHealthChangedRPC(int health) => _health = Math.Max(0, health);
}
