/*
 * Deals one round of blast damage around the spot where it is placed. Creation queues the
 * activation and positions the object; activation needs the caster, whose camera shakes and who is
 * passed to the blast.
 */
using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Runner;
using Racer.Platform.Rendering;

namespace Racer.Game.Cards.Objects;

/// <summary>The Shockwave card's blast: it strikes at once where it is placed, shakes its caster's camera and goes 3 s later.</summary>
public sealed class Shockwave : CardSpawnedObject
{
    public const float SHAKE_DURATION = 0.75f;
    public const float LIFETIME = 3f;

    private CardObjectData.Blast _data;

    public override CardName CardName => CardName.Shockwave;

    protected override bool ReadCreationData(object?[] data) => CardObjectData.Blast.TryRead(data, out _data);

    protected override void OnCreated()
    {
        QueueActivation();
        positionSpawnedObject(0f);
    }

    public override void activateCard()
    {
        // Without a caster the object goes at once, with no ring and no damage.
        if (!FindCaster(_data.Caster))
        {
            Destroy(GameObject);
            return;
        }
        casterTransform!.playerCamera?.Shake(CameraShakeStrength.Medium, SHAKE_DURATION);
        CardObjectTemplates.Ring(Transform, _data.Radius, new Color(0.15f, 0.55f, 1f));
        // Damage is dealt in this single call; nothing more is struck during the remaining
        // LIFETIME.
        destroyAllTargetsWithinBlastRadius(_data.Radius, MaskHandler.GetMaskDamageable(), casterTransform, _data.Damage);
        RemoveAfter(LIFETIME);
    }
}
