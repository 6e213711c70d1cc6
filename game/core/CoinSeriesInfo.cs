namespace Racer.Game.Core;

/// <summary>Marks the coins of a story-mode coin series; the last one makes the HUD show the series total.</summary>
public sealed class CoinSeriesInfo : Behaviour
{
    public bool isLastCoinOfSeries;
}
