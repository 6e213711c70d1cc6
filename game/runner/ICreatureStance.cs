namespace Racer.Game.Runner;

/// <summary>How a creature in a bot's way stands: a low one (crawling, burrowing up) is jumped over, any other slid into.</summary>
public interface ICreatureStance
{
    bool isLow { get; }
}
