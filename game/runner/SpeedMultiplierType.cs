/*
 * Tells speed multipliers apart; RunnerSettings.Validate throws unless values 0 to 4 each have a
 * list entry.
 */
namespace Racer.Game.Runner;

public enum SpeedMultiplierType
{
    Jumping = 0,
    Turning = 1,
    Falling = 2,
    Stumbling = 3,
    Power_Speed_Boost = 4,
    Sliding_Start_Boost = 6,
    Landing_Slowdown = 7,
    Spawning = 8,
    Shrink = 100,
    Sprint = 101,
    Raging_Bull = 102,
    Cloak = 103,
}
