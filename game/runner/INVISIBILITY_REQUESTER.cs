namespace Racer.Game.Runner;

/// <summary>Who wants a runner hidden; it stays hidden while any requester holds it.</summary>
#pragma warning disable IDE1006 // the game's own name for it
public enum INVISIBILITY_REQUESTER
#pragma warning restore IDE1006
{
    CLOAK = 1,
    TELEPORTER = 2,
}
