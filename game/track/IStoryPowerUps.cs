namespace Racer.Game.Track;

/// <summary>The story mode's power-up placer, offered every tile the story builder places.</summary>
// Minimal: the story power-up manager's one call, until the story subsystem lands and implements it.
public interface IStoryPowerUps
{
    void considerAddingPowerUp(GameObject tile, int tileIndex);
}
