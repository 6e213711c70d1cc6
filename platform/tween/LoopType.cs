namespace Racer.Platform.Tween;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Every second loop runs backwards.</summary>
    Yoyo,
    /// <summary>Each loop continues from where the previous one ended (offsets add up).</summary>
    Incremental,
}
