namespace Racer.Game.Core;

/// <summary>The kind of single-player track.</summary>
public enum GameMode
{
    Story = 1,
    Endless = 2,
}
