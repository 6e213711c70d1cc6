/*
 * Stores one number per phase for PhaseList, which reads it to tell whether a behaviour is listed
 * and to reach its entry without searching.
 */
namespace Racer.Platform.Objects;

/// <summary>Where a behaviour sits in each per-frame call list: -1 absent, -2 waiting to join, else its index.</summary>
internal sealed class PhaseSlots
{
    /// <summary>
    /// Starts at -1 because Add ignores other values, and 0 would be a real index.
    /// </summary>
    private int _fixed = -1;
    private int _update = -1;
    private int _late = -1;
    private int _gui = -1;

    public int this[FramePhase phase]
    {
        get => phase switch
        {
            FramePhase.FixedUpdate => _fixed,
            FramePhase.Update => _update,
            FramePhase.LateUpdate => _late,
            _ => _gui,
        };
        set
        {
            switch (phase)
            {
                case FramePhase.FixedUpdate: _fixed = value; break;
                case FramePhase.Update: _update = value; break;
                case FramePhase.LateUpdate: _late = value; break;
                // Matches the getter's fallback, so both use the same field.
                default: _gui = value; break;
            }
        }
    }
}
