namespace Racer.Game.Core;

/// <summary>The number shown with an error popup; NONE shows no code line.</summary>
public enum ConnexionErrorCode
{
    NONE = 0,
    NO_INTERNET = 101,
    PLAYER_QUIT_GAME = 404,
    MATCHMAKING_TIME_OUT = 505,
    REMOTE_CONFIG_NOT_DOWNLOADED = 606,
}
