namespace Racer.Game.Runner.Effects;

/// <summary>Sprint's look: cool light running down the hero's body and a quicker stride.</summary>
public sealed class VFX_Sprint : VFX_BaseCard
{
    public VFX_Sprint()
    {
        characterVFXData = OnBodyMaterialData.Load(RunnerEffectTemplates.SPRINT_BODY);
        duringVFXCharacterSpeedMultiplier = 1.25f;
    }

    protected override bool IsSpeedCard => true;
}
