namespace Racer.Game.Core;

/// <summary>The cards; the numbers travel on the wire and are stored; the upper-case names build text keys.</summary>
public enum CardName
{
    None = 0,
    Raging_Bull = 1,
    Stasis = 3,
    Sprint = 4,
    Trip_Mine = 5,
    Smoke_Bomb = 6,
    Heal = 7,
    Armor = 8,
    Freeze = 9,
    Fire_wall = 100,
    Grenade = 101,
    Shrink = 102,
    Sentry = 104,
    Force_Field = 105,
    Steal = 106,
    Decoy = 107,
    Lightning = 200,
    Linked_Fate = 201,
    Supercharger = 202,
    Homing_Missile = 203,
    Shockwave = 205,
    Cloak = 206,
    Quantum_Rift = 207,
    Hack = 301,
    Reflect = 302,
    Zappomatic = 303,
}
