/*
 * Numbers the race's cutscenes explicitly from 0, making Start the default value.
 */
namespace Racer.Game.Runner;

public enum CutsceneType
{
    Start = 0,
    CullisGate = 1,
    Checkpoint = 2,
    Troll = 3,
    OpeningSequence = 4,
    MagicGate = 5,
    SummonSkeletons = 6,
    Ziplining = 7,
}
