namespace Racer.Game.Track;

/// <summary>Which tutorial race a map is made for.</summary>
public enum TutorialMode
{
    None = 0,
    Phase_1 = 1,
    Phase_2 = 2,
    Zombie = 3,
}
