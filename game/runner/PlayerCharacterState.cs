namespace Racer.Game.Runner;

/// <summary>The states of a runner; the race runner never enters None, SideMove or Winning.</summary>
public enum PlayerCharacterState
{
    None = -1,
    Idle = 0,
    SideMove = 1,
    Sliding = 2,
    Running = 3,
    Jumping = 4,
    Dying = 5,
    Stumbling = 6,
    Winning = 7,
    StartRunning = 9,
    Falling = 10,
    Turning = 11,
    Turning_and_sliding = 12,
    Ziplining = 13,
    DoubleJumping = 14,
    Respawning = 15,
}
