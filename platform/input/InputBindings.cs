namespace Racer.Platform.Input;

/// <summary>
/// Named actions bound to keys and to swipe gestures. By default the swipe actions are bound to
/// keys only (arrows and WASD): touches and mouse drags reach the game as touches and as
/// <see cref="GestureKind.Swipe"/> gestures, so code that follows touches itself does not see a
/// drag twice. <see cref="BindSwipe"/> adds the gesture to an action for code that reads actions only.
/// </summary>
public sealed class InputBindings
{
    private readonly Dictionary<string, List<Key>> _keys = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<SwipeDirection>> _swipes = new(StringComparer.Ordinal);
    private readonly List<string> _actions = [];

    public InputBindings()
    {
        ResetToDefaults();
    }

    public IReadOnlyList<string> Actions => _actions;

    private void Note(string action)
    {
        if (!_actions.Contains(action)) _actions.Add(action);
    }

    public void ResetToDefaults()
    {
        _keys.Clear();
        _swipes.Clear();
        _actions.Clear();
        Bind(InputAction.SwipeLeft, Key.LeftArrow, Key.A);
        Bind(InputAction.SwipeRight, Key.RightArrow, Key.D);
        Bind(InputAction.SwipeUp, Key.UpArrow, Key.W, Key.Space);
        Bind(InputAction.SwipeDown, Key.DownArrow, Key.S);
        Bind(InputAction.Back, Key.Escape);
        Bind(InputAction.TiltLeft, Key.Q);
        Bind(InputAction.TiltRight, Key.E);
        Bind(InputAction.Submit, Key.Enter);
        Bind(InputAction.DevCombatMusic, Key.F);
        Bind(InputAction.DevQuietMusic, Key.G);
        Bind(InputAction.DevFrameRate, Key.F3);
        Bind(InputAction.DevScreenshot, Key.F12);
        Bind(InputAction.DevSlowMotion, Key.F5);
    }

    /// <summary>Adds keys to an action (creating it).</summary>
    public void Bind(string action, params Key[] keys)
    {
        if (!_keys.TryGetValue(action, out var list)) _keys[action] = list = [];
        Note(action);
        foreach (var k in keys)
            if (!list.Contains(k)) list.Add(k);
    }

    /// <summary>Makes a swipe gesture in <paramref name="direction"/> also trigger the action.</summary>
    public void BindSwipe(string action, SwipeDirection direction)
    {
        if (!_swipes.TryGetValue(action, out var list)) _swipes[action] = list = [];
        Note(action);
        if (!list.Contains(direction)) list.Add(direction);
    }

    /// <summary>Removes every binding of the action.</summary>
    public void Unbind(string action)
    {
        _keys.Remove(action);
        _swipes.Remove(action);
        _actions.Remove(action);
    }

    public IReadOnlyList<Key> KeysOf(string action) => _keys.TryGetValue(action, out var l) ? l : [];

    public IReadOnlyList<SwipeDirection> SwipesOf(string action) => _swipes.TryGetValue(action, out var l) ? l : [];
}
