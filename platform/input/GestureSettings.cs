namespace Racer.Platform.Input;

/// <summary>Thresholds of the gesture recogniser. Distances are fractions of the screen diagonal.</summary>
public sealed class GestureSettings
{
    /// <summary>A swipe must move strictly farther than this (2.5 % of the diagonal).</summary>
    public float SwipeMinFraction { get; set; } = SwipeClassifier.DefaultMinDistanceFraction;

    /// <summary>A tap may move at most this far.</summary>
    public float TapMaxMoveFraction { get; set; } = 0.02f;

    /// <summary>A tap lasts at most this many real seconds.</summary>
    public float TapMaxDuration { get; set; } = 0.3f;

    /// <summary>A tap this soon after the previous one, and near it, counts as its second tap.</summary>
    public float MultiTapInterval { get; set; } = 0.3f;

    /// <summary>A drag starts once the finger has moved this many pixels.</summary>
    public float DragThresholdPixels { get; set; } = 10f;

    /// <summary>Pixels of pinch per mouse-wheel notch.</summary>
    public float WheelPinchPixels { get; set; } = 50f;
}
