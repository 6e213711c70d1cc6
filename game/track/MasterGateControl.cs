using Racer.Platform.Audio;

namespace Racer.Game.Track;

/// <summary>
/// A gate: the leaves (<see cref="GateControl"/>) among its children, moved together when it is triggered;
/// optionally locked after its first complete movement, and closed again <see cref="autoCloseDelay"/> after opening.
/// </summary>
public sealed class MasterGateControl : Triggerable
{
    public bool lockAfterMovement;
    public bool canBeInterrupted;

    /// <summary>Seconds after opening until the gate closes again; 0: it stays open.</summary>
    public float autoCloseDelay;

    public AudioSource? gateAudioSource;
    public bool isLocked;
    public GateControl[] gateControls = [];

    protected override void Awake() => gateControls = GetComponentsInChildren<GateControl>(includeInactive: true);

    public override void Trigger() => MoveGate();

    public void MoveGate()
    {
        if (isLocked) return;
        var moved = false;
        for (var i = 0; i < gateControls.Length; i++)
            if (gateControls[i] != null && gateControls[i].TryMoveGate(this, i, canBeInterrupted)) moved = true;
        if (!moved) return;
        gateAudioSource ??= GetComponent<AudioSource>();
        if (gateAudioSource != null && gateAudioSource.Clip != null) gateAudioSource.Play();
    }

    /// <summary>Leaf 0 has reached <paramref name="state"/>.</summary>
    public void MovementComplete(GateState state)
    {
        if (lockAfterMovement) isLocked = true;
        if (state == GateState.OPENED && autoCloseDelay != 0f && !isLocked) Invoke(nameof(MoveGate), autoCloseDelay);
    }
}
