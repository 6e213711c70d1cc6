namespace Racer.Game.Tests;

/// <summary>Window tests driven by a script of timed steps.</summary>
public static class ScriptedWindow
{
    /// <summary>
    /// A guard against a script that never ends, not a length: the steps wait in game time and the script quits
    /// the host after its last step, so a fast machine (hundreds of frames a second) needs many frames.
    /// </summary>
    public const int FrameGuard = 60_000;

    /// <summary>
    /// The game time each frame of a scripted window advances: a fixed step, so a drag or an animation the script
    /// waits on takes the same frames on a loaded machine as on a quiet one.
    /// </summary>
    public const double FrameStep = 1.0 / 30.0;
}
