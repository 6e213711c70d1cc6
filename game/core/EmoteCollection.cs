namespace Racer.Game.Core;

/// <summary>The emote families; a hero's is "HERO_" and the hero's name.</summary>
public enum EmoteCollection
{
    HERO_JOSHUA = 100,
    HERO_SOPHIA = 200,
    HERO_CALUM = 300,
    HERO_GIN = 400,
    HERO_DELPHINE = 500,
    HERO_BROOKE = 600,
    ROBOT = 700,
    CAT = 800,
    SKELETON = 900,
}
