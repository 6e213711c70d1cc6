namespace Racer.Game.Cards;

/// <summary>In which races a property counts; the card screens hide the co-operative-only ones.</summary>
public enum CardPropertyMode
{
    SHARED = 0,
    COMPETITION_ONLY = 1,
    COOP_ONLY = 2,
}
