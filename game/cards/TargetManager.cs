using Racer.Game.Cards.Objects;
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Track;

namespace Racer.Game.Cards;

/// <summary>Which runners a card may aim at: the validity tests the master's targeting and the hand's hints share.</summary>
public static class TargetManager
{
    /// <summary>
    /// A runner can be aimed at unless it stands idle or dies, is dead, is invincible, has finished, or (when the
    /// card asks) is on a zipline, cloaked or being teleported. Decoys are valid; callers that skip them test it.
    /// </summary>
    public static bool isPlayerValidTarget(PlayerRace runner, bool testForZiplining, bool testForCloak, bool testForTeleporting)
    {
        if (runner == null || runner.IsDestroyed || runner.playerControl is not { } control) return false;
        var state = control.playerCharacterState;
        if (state is PlayerCharacterState.Idle or PlayerCharacterState.Dying) return false;
        if (control.deathType != DeathType.Alive || control.m_isInvincible || runner.playerCrossedFinishLine) return false;
        if (testForZiplining && state == PlayerCharacterState.Ziplining) return false;
        var spell = runner.playerSpell;
        if (testForCloak && spell != null && spell.isCardActive(CardName.Cloak)) return false;
        if (testForTeleporting && spell != null && spell.isBeingTeleported) return false;
        return true;
    }

    /// <summary>Whether <paramref name="point"/> lies in front of the caster (level with it counts as in front).</summary>
    public static bool isInFront(Transform caster, Vector3 point) => Vector3.Dot(caster.Forward, point - caster.Position) >= 0f;

    public static bool getDotProduct(Transform caster, Transform target) => isInFront(caster, target.Position);

    /// <summary>A creature a card may aim at: not dying nor held, and in front of the caster when <paramref name="useDotProduct"/> asks.</summary>
    public static bool isCreatureTargetValid(GameObject creature, bool useDotProduct, Transform? caster)
    {
        if (creature == null || creature.IsDestroyed || creature.GetComponent<ICreatureTarget>() is not { isValidTarget: true }) return false;
        return !useDotProduct || caster != null && getDotProduct(caster, creature.Transform);
    }

    /// <summary>
    /// What a card object may strike or aim at, by the candidate's layer: a valid creature; on the destructible layer a
    /// device that is not broken and not in front of the caster, a card object that functions and is not the
    /// caster's own, or any other breakable; outside the co-operative modes a runner other than the caster that is
    /// valid for every test. Nothing on any other layer.
    /// </summary>
    public static bool isGeneralTargetValid(GameObject potentialTarget, Transform? caster) =>
        isGeneralTargetValid(potentialTarget, caster, caster?.GameObject.Name ?? "");

    /// <summary>The same test for a caster known by name (a card object whose caster's runner is gone keeps its name).</summary>
    public static bool isGeneralTargetValid(GameObject potentialTarget, Transform? caster, string casterName)
    {
        if (potentialTarget == null || potentialTarget.IsDestroyed) return false;
        switch (potentialTarget.Layer)
        {
            case MaskHandler.creatureLayer:
                return isCreatureTargetValid(potentialTarget, false, caster);
            case MaskHandler.destructibleLayer:
                if (potentialTarget.GetComponent<Device>() is { } device)
                    return device.state != DeviceState.Broken && !(caster != null && getDotProduct(caster, potentialTarget.Transform));
                if (potentialTarget.GetComponent<CardSpawnedObject>() is { } placed)
                    return placed.spawnedObjectState == SpawnedObjectState.Functioning && placed.casterName != casterName;
                return true;
            case MaskHandler.playerLayer:
                return !GameManager.Instance.isCoopPlayMode() && potentialTarget.GetComponent<PlayerRace>() is { } runner
                    && runner.GameObject.Name != casterName && (caster == null || runner.Transform != caster)
                    && isPlayerValidTarget(runner, true, true, true);
            default:
                return false;
        }
    }
}
