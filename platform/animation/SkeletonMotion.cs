namespace Racer.Platform.Animation;

/// <summary>How a 2D skeletal animation moves its object (scale, turn, small moves, colour) over its duration.</summary>
public enum SkeletonMotion
{
    /// <summary>Holds the setup pose.</summary>
    None,
    /// <summary>Breathes in scale; seamless when looping.</summary>
    Pulse,
    /// <summary>Hops up and down with a squash; seamless when looping.</summary>
    Bounce,
    /// <summary>Grows from nothing past full size and settles (an intro).</summary>
    Pop,
    /// <summary>One full turn.</summary>
    Spin,
    /// <summary>Rocks from side to side; seamless when looping.</summary>
    Wobble,
    /// <summary>Trembles sideways with a red flush (anger).</summary>
    Shake,
    /// <summary>Sinks and shrinks a little, darkening (sadness).</summary>
    Droop,
    /// <summary>Brightens and fades back.</summary>
    Flash,
    FadeIn,
    FadeOut,
    /// <summary>Floats up while fading out (reward pulses, sparks).</summary>
    Rise,
    /// <summary>Squashes, then bursts open with a shake (loot boxes).</summary>
    Open,
}
