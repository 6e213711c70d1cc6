namespace Racer.Game.Core;

/// <summary>What the race HUD's debug line shows; anything but NONE shows it.</summary>
public enum DebugInfoType
{
    NONE = 0,
    FPS = 1,
    NETWORK = 2,
    LATENCY = 3,
    FRAME_RATE_TEST = 4,
    EMOTES_TEST = 5,
    DONT_SPAWN_ZOMBIES = 6,
    SHOW_RUN_SPEED = 7,
    RACE_POSITION = 8,
    SERVER_TIME = 9,
}
