namespace Racer.Game.Collection;

/// <summary>A button the tutorial's pointing hand can copy: the copy behaves as the original.</summary>
public interface ITutorialButton
{
    void Copy(ITutorialButton target);
}
