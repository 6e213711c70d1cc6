/*
 * Tells playerProfileChanged handlers how to read the two integers they receive.
 */
namespace Racer.Game.Core;

public enum PlayerProfileEvent
{
    Player_Icon_Changed = 1,
    League_Changed = 2,
    Competitive_Points_Changed = 3,
}
