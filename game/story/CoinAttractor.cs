using System.Collections;
using Racer.Game.Core;
using Racer.Platform.Physics;

namespace Racer.Game.Story;

/// <summary>
/// The magnet: on the runner's child "Magnet Sphere", it collects the coins inside the sphere when the magnet
/// starts and those that enter it while the magnet runs, pulls each to the runner and flies it to the counter.
/// Each coin is counted once: its collider goes off the moment it is counted, whoever counts it.
/// </summary>
public sealed class CoinAttractor : Behaviour
{
    public const float PULL_DURATION = 0.7f;
    public static readonly Vector3 PULL_SCALE = new(0.12f, 0.12f, 0.04f);

    public Vector3 coinScreenPos;
    public Vector3 coinDestination;

    protected override void Start()
    {
        var icon = HUDHandler.hudHandler?.getCoinIconPos() ?? Vector2.Zero;
        coinScreenPos = new Vector3(icon.X, icon.Y, 3f);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PowerUpManager.isThisPowerUpActive(PowerUpType.Magnet) || !other.Name.StartsWith("Coin", StringComparison.Ordinal)) return;
        collect(other);
    }

    /// <summary>Collects every coin overlapping the sphere.</summary>
    public void attractCoinsWithinSphere(Vector3 center, float radius)
    {
        foreach (var c in Physics.OverlapSphere(center, radius, Physics.AllLayers, includeTriggers: true))
            if (c.Enabled && c.Name.StartsWith("Coin", StringComparison.Ordinal)) collect(c);
    }

    private void collect(Collider coin)
    {
        if (!coin.Enabled) return;
        coin.Enabled = false;
        StoryStats.Instance.modifyCoinCount(coin.GameObject);
        StartRoutine(attractCoin(coin.Transform));
    }

    public IEnumerator attractCoin(Transform coin)
    {
        var start = coin.Position;
        var timeLeft = PULL_DURATION;
        coin.LocalScale = PULL_SCALE;
        while (timeLeft > 0f)
        {
            yield return Wait.FixedStep;
            timeLeft -= GameTime.FixedDeltaTime;
            if (coin.GameObject.IsDestroyed) yield break;
            coinDestination = Transform.Position + new Vector3(0f, 0.9f, 0f);
            coin.Position = Vector3.Lerp(coinDestination, start, Math.Max(0f, timeLeft) / PULL_DURATION);
        }
        if (coin.GetComponent<Rotator>() is { } rotator) Destroy(rotator);
        yield return CoinFlight.flyToCounter(coin.GameObject, coinScreenPos, PlayerController.COIN_FLIGHT_DURATION);
    }
}
