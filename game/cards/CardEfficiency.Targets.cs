using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Runner;

namespace Racer.Game.Cards;

public static partial class CardEfficiency
{
    // Scratch lists, one set per engine so two races in one process never share them.
    private static readonly EngineLocal<List<PlayerRace>> _potentialTargets = new(static () => new(8));
    private static readonly EngineLocal<List<PlayerRace>> _targetsInFront = new(static () => new(8));
    private static readonly EngineLocal<List<PlayerRace>> _targetsBehind = new(static () => new(8));

    /// <summary>
    /// The nearest runner within <paramref name="range"/> that a runner-aimed card can reach, preferring those in
    /// front; ties go to the earlier runner of the race order. Decoys and the excluded runners are skipped.
    /// </summary>
    public static PlayerRace? DetectNearestTarget(PlayerRace from, float range, IReadOnlyList<PlayerRace>? excluded = null)
    {
        var targetsInFront = _targetsInFront.Value!;
        var targetsBehind = _targetsBehind.Value!;
        targetsInFront.Clear();
        targetsBehind.Clear();
        foreach (var r in Candidates(from, range, excluded))
            (TargetManager.isInFront(from.Transform, r.Transform.Position) ? targetsInFront : targetsBehind).Add(r);
        return Nearest(from, targetsInFront) ?? Nearest(from, targetsBehind);
    }

    /// <summary>The best-placed runner within <paramref name="range"/>, in front or not; ties go to the earlier runner of the race order.</summary>
    public static PlayerRace? DetectBestTarget(PlayerRace from, float range, IReadOnlyList<PlayerRace>? excluded = null)
    {
        var potentialTargets = _potentialTargets.Value!;
        potentialTargets.Clear();
        potentialTargets.AddRange(Candidates(from, range, excluded));
        PlayerRace? best = null;
        foreach (var r in potentialTargets)
            if (best == null || r.racePosition < best.racePosition) best = r;
        return best;
    }

    private static IEnumerable<PlayerRace> Candidates(PlayerRace from, float range, IReadOnlyList<PlayerRace>? excluded)
    {
        var r2 = range * range;
        foreach (var r in RaceSession.Current.Runners)
        {
            if (r == null || r == from || r.isDecoy || (excluded?.Contains(r) ?? false)) continue;
            if (Vector3.DistanceSquared(from.Transform.Position, r.Transform.Position) <= r2 && TargetManager.isPlayerValidTarget(r, true, true, true)) yield return r;
        }
    }

    private static PlayerRace? Nearest(PlayerRace from, List<PlayerRace> list)
    {
        PlayerRace? held = null;
        var best = float.MaxValue;
        foreach (var r in list)
        {
            var d = Vector3.DistanceSquared(from.Transform.Position, r.Transform.Position);
            if (d < best)
            {
                best = d;
                held = r;
            }
        }
        return held;
    }

    /// <summary>The card's range at a level: its RANGE, or the Sentry's AIM_RANGE.</summary>
    public static float RangeOf(CardsData.CardData card, int level) =>
        card.getCardPropertyValue(card.name == CardName.Sentry ? CardPropertyType.AIM_RANGE : CardPropertyType.RANGE, level);

    public static bool IsThereANearTargetWithinRange(PlayerRace caster, CardsData.CardData card, int level, out PlayerRace? target, IReadOnlyList<PlayerRace>? excluded = null) =>
        (target = DetectNearestTarget(caster, RangeOf(card, level), excluded)) != null;

    public static bool IsThereABestTargetWithinRange(PlayerRace caster, CardsData.CardData card, int level, out PlayerRace? target, IReadOnlyList<PlayerRace>? excluded = null) =>
        (target = DetectBestTarget(caster, card.getCardPropertyValue(CardPropertyType.RANGE, level), excluded)) != null;

    /// <summary>The first runner other than the caster within the card's RADIUS that stands, runs and is not cloaked (decoys count).</summary>
    public static bool IsTargetWithinBlastRadius(PlayerRace caster, CardsData.CardData card, int level, out PlayerRace? target, IReadOnlyList<PlayerRace>? excluded = null)
    {
        target = null;
        var r2 = MathF.Pow(card.getCardPropertyValue(CardPropertyType.RADIUS, level), 2);
        foreach (var r in RaceSession.Current.Runners)
        {
            if (r == null || r == caster || r.GameObject.Name == caster.GameObject.Name || (excluded?.Contains(r) ?? false) || r.playerControl is not { } c) continue;
            if (c.playerCharacterState is PlayerCharacterState.Idle or PlayerCharacterState.Dying || (r.playerSpell?.isCardActive(CardName.Cloak) ?? false)) continue;
            if (Vector3.DistanceSquared(caster.Transform.Position, r.Transform.Position) > r2) continue;
            target = r;
            return true;
        }
        return false;
    }

    /// <summary>The target of a runner-aimed card: the nearest within range when its bits ask for it, else the best-placed.</summary>
    public static PlayerRace? GetTarget(PlayerRace caster, ConditionsEfficienciesCardsCOMP conditions, CardsData.CardData card, int level, IReadOnlyList<PlayerRace>? excluded = null)
    {
        if ((conditions & ConditionsEfficienciesCardsCOMP.IsThereNearTargetWithinCardRange) != 0 && IsThereANearTargetWithinRange(caster, card, level, out var near, excluded)) return near;
        if ((conditions & ConditionsEfficienciesCardsCOMP.IsThereABestTargetWithinRange) != 0 && IsThereABestTargetWithinRange(caster, card, level, out var best, excluded)) return best;
        return null;
    }

    /// <summary>Some other runner, not a decoy, that a card can reach stands in front of the caster, at any distance.</summary>
    public static bool IsThereAtLeastOnePlayerInFront(PlayerRace caster)
    {
        foreach (var r in RaceSession.Current.Runners)
            if (r != null && r != caster && !r.isDecoy && TargetManager.isPlayerValidTarget(r, true, true, true) && TargetManager.isInFront(caster.Transform, r.Transform.Position))
                return true;
        return false;
    }
}
