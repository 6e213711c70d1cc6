namespace Racer.Platform.Tween;

public enum RotateMode
{
    /// <summary>The shortest way to the target rotation.</summary>
    Fast,
    /// <summary>The Euler angles are interpolated literally, so 360 degrees is a full turn.</summary>
    FastBeyond360,
    /// <summary>The angles are added to the rotation the tween starts from, about the local axes.</summary>
    LocalAxisAdd,
}
