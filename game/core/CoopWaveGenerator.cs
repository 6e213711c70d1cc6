namespace Racer.Game.Core;

/// <summary>The co-operative wave driver.</summary>
// Minimal: only the wave counter the experience awards read, until the co-operative mode lands with the multiplayer subsystem.
public static class CoopWaveGenerator
{
    static CoopWaveGenerator()
    {
        StaticState.Register(() => numberOfWavesTriggered = 0);
    }

    /// <summary>The waves started so far in the co-operative game under way.</summary>
    public static int numberOfWavesTriggered { get; set; }
}
