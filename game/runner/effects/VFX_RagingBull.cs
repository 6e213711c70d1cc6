namespace Racer.Game.Runner.Effects;

/// <summary>Raging Bull's look: a red charge glow over the hero and a quicker stride.</summary>
public sealed class VFX_RagingBull : VFX_BaseCard
{
    public VFX_RagingBull()
    {
        characterVFXData = OnBodyMaterialData.Load(RunnerEffectTemplates.RAGING_BULL_BODY);
        duringVFXCharacterSpeedMultiplier = 1.3f;
    }

    protected override bool IsSpeedCard => true;
}
