namespace Racer.Game.Core;

/// <summary>The leagues; the numbers index the league table, travel in the room property "League" and are stored.</summary>
public enum League
{
    Not_Applicable = -1,
    Tutorial = 0,
    Wood1 = 1,
    Wood2 = 2,
    Wood3 = 3,
    Bronze1 = 4,
    Bronze2 = 5,
    Bronze3 = 6,
    Silver1 = 7,
    Silver2 = 8,
    Silver3 = 9,
    Gold1 = 10,
    Gold2 = 11,
    Gold3 = 12,
    Platinum1 = 13,
    Platinum2 = 14,
    Platinum3 = 15,
    Emerald1 = 16,
    Emerald2 = 17,
    Emerald3 = 18,
    Diamond1 = 19,
    Diamond2 = 20,
    Diamond3 = 21,
    Diamond4 = 22,
}
