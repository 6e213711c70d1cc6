namespace Racer.Game.Tutorial;

/// <summary>The assistant robot's faces.</summary>
public enum FaceType
{
    Neutral = 0,
    Complete = 1,
    Anticipation = 2,
    Fail = 3,
    Retry = 4,
}
