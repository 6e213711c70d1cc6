namespace Racer.Game.Creatures;

/// <summary>A part of a creature's missile that is told when the creature looses it: the story's deadly shots light up and hiss.</summary>
public interface ILaunchedMissile
{
    void launchProjectile();
}
