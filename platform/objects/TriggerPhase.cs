namespace Racer.Platform.Objects;

/// <summary>Which contact message: the first step of an overlap, each step during it, or its end.</summary>
public enum TriggerPhase
{
    Enter,
    Stay,
    Exit,
}
