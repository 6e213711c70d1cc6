namespace Racer.Game.Track;

/// <summary>The story mode's power-up placer, offered every tile the story builder places.</summary>
public interface IStoryPowerUps
{
    void considerAddingPowerUp(GameObject tile, int tileIndex);
}
