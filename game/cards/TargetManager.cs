using Racer.Game.Core;
using Racer.Game.Runner;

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
}
