namespace Racer.Game.Runner.Effects;

/// <summary>Supercharger's look: a violet overlay over the hero while its power refills faster.</summary>
public sealed class VFX_SuperCharger : VFX_BaseCard
{
    public VFX_SuperCharger()
    {
        characterVFXData = OnBodyMaterialData.Load(RunnerEffectTemplates.SUPERCHARGER_BODY);
        duringVFXCharacterSpeedMultiplier = 1f;
    }

    protected override bool IsSpeedCard => false;
}
