/*
 * Stages of a spawned card object's life, from set-up to removal.
 */
namespace Racer.Game.Cards.Objects;

public enum SpawnedObjectState
{
    Initialising = 1,
    Functioning = 2,
    BeingDestroyed = 3,
}
