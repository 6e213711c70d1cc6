namespace Racer.Platform.Animation;

/// <summary>The procedural motions a clip can drive; a clip names one by its pose name (see <see cref="PoseLibrary.Resolve"/>).</summary>
public enum PoseKind
{
    /// <summary>The rest pose, no motion.</summary>
    None,
    Idle,
    Walk,
    Run,
    Jump,
    DoubleJump,
    Fall,
    Land,
    Slide,
    Stumble,
    FallBackward,
    FallForward,
    Zipline,
    Victory,
    Defeat,
    Tool,
    Attack,
    Dance,
    Hit,
    Crawl,
    Lie,
    Rise,
    StandUp,
    HeadShake,
    LookAround,
    Scratch,
    Crouch,
    Cast,
}
