/*
 * FairyController keeps the fairy placed beside the runner each frame only while this is Hover.
 */
namespace Racer.Game.Story;

public enum FairyState
{
    None = 0,
    Arrive = 1,
    Leave = 2,
    Hover = 3,
}
