/*
 * Runs a single fuse: activateCard looks up the caster, has the grenade ignore it and turns the
 * meshes on, then Fuse waits, deals the damage, draws the effects and destroys the object. Radius,
 * damage and caster come from _data, which ReadCreationData must have filled first.
 */
using Racer.Game.Core;
using System.Collections;
using Racer.Game.Multiplayer.Contract;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;

namespace Racer.Game.Cards.Objects;

/// <summary>The Grenade card's grenade: it blasts 0.94 s after its start and leaves a scorch mark.</summary>
public sealed class Grenade : CardSpawnedObject
{
    public const float FUSE = 0.94f;
    public const float SCORCH_LIFETIME = 8f;

    private CardObjectData.Blast _data;

    public override CardName CardName => CardName.Grenade;

    protected override bool ReadCreationData(object?[] data) => CardObjectData.Blast.TryRead(data, out _data);

    public override void activateCard()
    {
        FindCaster(_data.Caster);
        IgnoreRunner(casterTransform);
        foreach (var r in GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.Enabled = true;
        StartRoutine(Fuse());
    }

    private IEnumerator Fuse()
    {
        m_audioSource?.Play();
        yield return Wait.Seconds(FUSE);
        destroyAllTargetsWithinBlastRadius(_data.Radius, MaskHandler.GetMaskDamageable(), casterTransform, _data.Damage);
        yield return null;
        // Starting 1 above lets a grenade slightly sunk into the ground still find it; the ray
        // reaches 9 below, and without a hit no scorch is left.
        if (Physics.Raycast(Transform.Position + Vector3.UnitY, -Vector3.UnitY, out var hit, 10f, MaskHandler.GetMaskGround()))
            CardObjectTemplates.Scorch(hit.Point + new Vector3(0f, 0.02f, 0f), SCORCH_LIFETIME);
        CardObjectTemplates.Blast(Transform.Position, _data.Radius, new Color(1f, 0.55f, 0.1f));
        Destroy(GameObject);
    }
}
