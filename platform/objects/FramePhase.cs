namespace Racer.Platform.Objects;

/// <summary>The per-frame callbacks a behaviour can override.</summary>
internal enum FramePhase
{
    FixedUpdate,
    Update,
    LateUpdate,
    Gui,
}
