namespace Racer.Game.Core;

/// <summary>The scenes' build indices. Scene 0, before the title, holds the start-up checks.</summary>
public enum GameScenes
{
    TitleScreen = 1,
    Matchmaking = 2,
    CareerProfile = 3,
    MainMenu = 4,
    Options = 5,
    Training = 14,
    MapSelection = 15,
    PlayModes = 16,
    LootBox = 17,
    CardCollection = 18,
    HeroCollection = 19,
    EmoteCollection = 20,
    IconCollection = 21,
    BountyRoad = 22,
    Store = 23,
    CharacterScreen = 24,
}
