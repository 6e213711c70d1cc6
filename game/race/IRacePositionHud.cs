using Racer.Game.Core;
using Racer.Game.Runner;

namespace Racer.Game.Race;

/// <summary>The race HUD's place of the local runner and its messages in the middle of the screen.</summary>
public interface IRacePositionHud
{
    /// <summary>The local person's runner, registered with its skin's template name.</summary>
    void registerLocalPlayer(PlayerRace runner, string localPlayerHeroSkinName);

    void updateRacePosition(RacePosition racePosition);

    /// <summary>Shows <paramref name="text"/> for <paramref name="duration"/> seconds; an empty text for 0 s hides the message.</summary>
    void activateUserMessage(string text, float duration);
}
