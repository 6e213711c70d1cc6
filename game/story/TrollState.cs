/*
 * TrollController's states; it moves only in Running, Smashing and StartRunning.
 */
namespace Racer.Game.Story;

public enum TrollState
{
    None = -1,
    Idle = 0,
    Running = 1,
    Attack = 2,
    FarBehind = 3,
    Smashing = 4,
    StartRunning = 5,
    Laughing = 6,
}
