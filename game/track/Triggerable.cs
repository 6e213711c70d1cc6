namespace Racer.Game.Track;

/// <summary>Base of track machinery that a lever or a simple trigger volume sets off through <see cref="Trigger"/>.</summary>
public class Triggerable : Behaviour
{
    public virtual void Trigger()
    {
    }
}
