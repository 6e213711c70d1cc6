namespace Racer.Game.Runner;

/// <summary>
/// How cards, card objects, card targeting and runners reach a creature on the track without knowing its class.
/// Every operation that changes a creature sends its remote call on the creature's network view, so it happens on
/// every client; each is ignored for a Dying creature.
/// </summary>
public interface ICreature
{
    /// <summary>The creature's object (for distances, facing and tags).</summary>
    Transform CreatureTransform { get; }

    /// <summary>Knocks the creature down; ignored without an attacker.</summary>
    void knockback(Transform attacker, bool grantPoints);

    CreatureState getCreatureState();

    /// <summary>A runner brushed past it from the side.</summary>
    void sideCollision();

    /// <summary>Its runner died at its hands: it celebrates.</summary>
    void victory(bool playWinSound);

    void deactivate();

    void shrink(Transform caster, bool value);

    void confuse(Transform caster, bool value);

    /// <summary>The co-op lightning object with network id <paramref name="lightningViewId"/> strikes it.</summary>
    void zap(int lightningViewId);

    /// <summary>Shrunk or confused: it can no longer kill a runner who meets it.</summary>
    bool isInoffensive => false;

    /// <summary>Whether a card may aim at it: not while Dying or Immobilized.</summary>
    bool isValidCardTarget => getCreatureState() is not (CreatureState.Dying or CreatureState.Immobilized);
}
