using Racer.Platform.Objects;

namespace Racer.Platform.Device;

/// <summary>The platform's busy wheel: its state, and a hook through which the UI shows it.</summary>
public static class ActivityIndicator
{
    private static readonly EngineLocal<WheelState> _state = new(static () => new WheelState());
    private static readonly EngineEvent<Action<bool, ActivityIndicatorStyle>> _changed = new();

    /// <summary>Raised with the new state whenever the wheel starts, stops or changes style.</summary>
    public static event Action<bool, ActivityIndicatorStyle>? Changed
    {
        add => _changed.Add(value);
        remove => _changed.Remove(value);
    }

    public static bool IsAnimating => _state.Value!.Animating;

    public static ActivityIndicatorStyle Style => _state.Value!.Style;

    public static void SetStyle(ActivityIndicatorStyle style)
    {
        var state = _state.Value!;
        if (state.Style == style) return;
        state.Style = style;
        _changed.Handlers?.Invoke(state.Animating, state.Style);
    }

    public static void Start() => Set(true);

    public static void Stop() => Set(false);

    private static void Set(bool animating)
    {
        var state = _state.Value!;
        if (state.Animating == animating) return;
        state.Animating = animating;
        _changed.Handlers?.Invoke(state.Animating, state.Style);
    }

    private sealed class WheelState
    {
        public bool Animating;
        public ActivityIndicatorStyle Style = ActivityIndicatorStyle.Large;
    }
}
