namespace Racer.Game.Core;

/// <summary>The friends' score challenges of the story mode; it writes its JSON text into the save hub's challenges.</summary>
// Minimal: an empty type for the game manager's field, until the story subsystem lands.
public class ChallengeBoard
{
}
