using Racer.Game.Creatures;
using Racer.Game.Runner;

namespace Racer.Game.Story;

/// <summary>The story runner as the creatures hunt it: woken skeletons and the cemetery's zombies come at it like at a race runner.</summary>
public sealed partial class PlayerController : ICreatureQuarry
{
    bool ICreatureQuarry.isQuarryAlive => deathType == DeathType.Alive;

    bool ICreatureQuarry.isHuntable => deathType == DeathType.Alive && playerCharacterState != PlayerCharacterState.Idle;

    bool ICreatureQuarry.isGoingDown => playerCharacterState == PlayerCharacterState.Dying;

    float ICreatureQuarry.quarryRunSpeed => newRunSpeed;
}
