using Racer.Platform.Rendering;

namespace Racer.Game.Runner.Effects;

/// <summary>Footstep particles of an animated model, played by the step events of its animations.</summary>
public sealed class CharacterStepsVFXTrigger : Behaviour
{
    public ParticleSystem? leftFootstepRunVFX;
    public ParticleSystem? rightFootstepRunVFX;

    public void Footstep_left() => leftFootstepRunVFX?.Play();

    public void Footstep_right() => rightFootstepRunVFX?.Play();
}
