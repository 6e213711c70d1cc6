namespace Racer.Game.Economy;

/// <summary>One season of the season pass.</summary>
// Minimal: only the season's number, until the seasons land with the economy's season pass.
public sealed class SeasonPass
{
    public int seasonNumber;
}
