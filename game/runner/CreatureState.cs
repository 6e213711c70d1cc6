namespace Racer.Game.Runner;

/// <summary>A creature's state (compared by number; there is no value 0; every creature starts Idle).</summary>
public enum CreatureState
{
    Idle = 1,
    Walking = 2,
    Running = 3,
    Crawling = 4,
    BurrowUp = 5,
    StandUpFromBack = 6,
    Attacking = 7,
    Dying = 8,
    Victory = 9,
    Jumping = 10,
    Glide = 11,
    Immobilized = 12,
}
