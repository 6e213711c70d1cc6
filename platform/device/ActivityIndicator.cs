using Racer.Platform.Objects;

namespace Racer.Platform.Device;

/// <summary>The platform's busy wheel: its state, and a hook through which the UI shows it.</summary>
public static class ActivityIndicator
{
    private static bool _animating;
    private static ActivityIndicatorStyle _style;

    static ActivityIndicator()
    {
        StaticState.Register(() =>
        {
            _animating = false;
            _style = ActivityIndicatorStyle.Large;
            Changed = null;
        });
    }

    /// <summary>Raised with the new state whenever the wheel starts, stops or changes style.</summary>
    public static event Action<bool, ActivityIndicatorStyle>? Changed;

    public static bool IsAnimating => _animating;

    public static ActivityIndicatorStyle Style => _style;

    public static void SetStyle(ActivityIndicatorStyle style)
    {
        if (_style == style) return;
        _style = style;
        Changed?.Invoke(_animating, _style);
    }

    public static void Start() => Set(true);

    public static void Stop() => Set(false);

    private static void Set(bool animating)
    {
        if (_animating == animating) return;
        _animating = animating;
        Changed?.Invoke(_animating, _style);
    }
}
