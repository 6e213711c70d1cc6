namespace Racer.Game.Core;

/// <summary>The game-wide state; compared in code, never sent or stored.</summary>
public enum GameState
{
    Unknown = 0,
    Normal = 1,
    Countdown = 2,
    SaveMe = 3,
    Resurrect = 4,
    Menu = 5,
    Checkpoint = 6,
    BeforeTapToPlayAllowed = 7,
    PostLevelPopup = 8,
    WorldMapNoPopup = 9,
    Matchmaking = 10,
    Rematch = 11,
}
