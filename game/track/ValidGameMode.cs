namespace Racer.Game.Track;

/// <summary>The modes a tile group may be used in.</summary>
public enum ValidGameMode
{
    Story = 1,
    Endless = 2,
    Any = 3,
    Multiplayer = 4,
}
