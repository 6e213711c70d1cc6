namespace Racer.Game.Core;

/// <summary>An emote's expression; its name in lower case starts every animation name of the emote.</summary>
public enum EmoteExpression
{
    HURRAY = 0,
    HAPPY = 1,
    SAD = 2,
    FUMING = 4,
}
