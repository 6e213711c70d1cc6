namespace Racer.Game.Runner;

/// <summary>The creatures of the race that cards may aim at, in the order they registered (the order of a physics query).</summary>
public sealed class CreatureTargets : IEngineService
{
    private readonly List<ICreatureTarget> _creatures = [];

    public static CreatureTargets Current => Engine.Current.GetService<CreatureTargets>();

    public void Attach(Engine engine)
    {
    }

    public IReadOnlyList<ICreatureTarget> All => _creatures;

    public void Register(ICreatureTarget creature)
    {
        if (!_creatures.Contains(creature)) _creatures.Add(creature);
    }

    public void Unregister(ICreatureTarget creature) => _creatures.Remove(creature);

    public ICreatureTarget? Find(int networkId) => _creatures.Find(c => c.networkId == networkId);

    /// <summary>The valid creatures within <paramref name="range"/> of <paramref name="from"/> and in front of it, in registration order.</summary>
    public List<ICreatureTarget> InFrontWithinRange(Transform from, float range)
    {
        var found = new List<ICreatureTarget>();
        var r2 = range * range;
        foreach (var c in _creatures)
        {
            if (!c.isValidTarget) continue;
            var to = c.Transform.Position - from.Position;
            if (to.LengthSquared() <= r2 && Vector3.Dot(from.Forward, to) >= 0f) found.Add(c);
        }
        return found;
    }

    /// <summary>The nearest valid creature in front within <paramref name="range"/>; the earlier one wins a tie.</summary>
    public ICreatureTarget? NearestInFront(Transform from, float range)
    {
        ICreatureTarget? best = null;
        var bestD = float.MaxValue;
        foreach (var c in InFrontWithinRange(from, range))
        {
            var d = Vector3.DistanceSquared(c.Transform.Position, from.Position);
            if (d < bestD)
            {
                bestD = d;
                best = c;
            }
        }
        return best;
    }
}
