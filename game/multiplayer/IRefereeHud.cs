using Racer.Platform.Net;

namespace Racer.Game.Multiplayer;

/// <summary>The race HUD as the referee drives it: the countdown, the results, the left-the-race message; the race HUD implements it.</summary>
public interface IRefereeHud
{
    NetworkView? View { get; }

    /// <summary>The countdown's last shown step; −1 before the countdown.</summary>
    int LastCountdownStep { get; }

    /// <summary>The race's results arrived from the master.</summary>
    bool raceResultsReceived { get; }

    void SetCountdown(int count);

    void activateUserMessage(string text, float duration);
}
