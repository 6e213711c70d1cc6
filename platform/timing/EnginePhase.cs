namespace Racer.Platform.Timing;

/// <summary>Points of the frame where platform systems hook in (see <see cref="Engine.Step"/>).</summary>
public enum EnginePhase
{
    /// <summary>Start of the frame, before any behaviour runs: input is read here.</summary>
    FrameStart,
    /// <summary>After each fixed-step pass of <c>FixedUpdate</c>: the physics step and its contact messages.</summary>
    PhysicsStep,
    /// <summary>After <c>Update</c>, routines and delayed calls, before <c>LateUpdate</c>: tweens, animation.</summary>
    AfterUpdate,
    /// <summary>After <c>LateUpdate</c>: camera rigs, audio, anything that follows final poses.</summary>
    AfterLateUpdate,
    /// <summary>Drawing, only with a window.</summary>
    Draw,
    /// <summary>After end-of-frame routines, before destruction and scene loads.</summary>
    EndOfFrame,
}
