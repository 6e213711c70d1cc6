namespace Racer.Game.Runner;

/// <summary>
/// A creature as the cards see it in the co-operative modes: whether a card may aim at it, and what a card does
/// to it. A creature component implements it and registers in <see cref="CreatureTargets"/> while it lives.
/// </summary>
public interface ICreatureTarget
{
    Transform Transform { get; }

    /// <summary>The network id of the creature's view.</summary>
    int networkId { get; }

    /// <summary>Alive, not dying, and not hidden from cards.</summary>
    bool isValidTarget { get; }

    void knockback(PlayerControl? caster, bool givePoints) { }

    void shrink(PlayerControl? caster, bool givePoints) { }

    void confuse(PlayerControl? caster, bool givePoints) { }

    void freeze(bool frozen) { }

    void stasis(bool held) { }

    /// <summary>Struck by the lightning object with network id <paramref name="lightningObjectId"/>.</summary>
    void zap(int lightningObjectId) { }
}
