/*
 * Three ascending strengths of camera shake, where a default-initialised value means Low.
 */
namespace Racer.Game.Runner;

public enum CameraShakeStrength
{
    Low = 0,
    Medium = 1,
    High = 2,
}
