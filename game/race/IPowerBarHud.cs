using Racer.Game.Runner;

namespace Racer.Game.Race;

/// <summary>The race HUD's power bar of the local runner.</summary>
public interface IPowerBarHud
{
    /// <summary>Adds points through the power bar (after a frame, with its sparks); false when there is no bar.</summary>
    bool addPower(PlayerPower power, int pointsToAdd, bool playVFX);

    void InitialisePower(float startPower);

    void ChangeRefillRateSpeed(RefillRateSpeed speed);
}
