using Racer.Platform.Rendering;
using System.Numerics;
using System.Text;
using Racer.Platform.Timing;
using Raylib_cs;

namespace Racer.Platform.Input;

/// <summary>
/// The engine's input: at the start of every frame it reads the window's keyboard and mouse (the
/// left button is finger 0), applies injected events, and recognises gestures. A press and its release
/// that both fall between two frames still count: the key is down for one frame, the click presses in one
/// frame and lets go in the next (<see cref="WindowMouseButtons"/>). Injected events
/// (tests, scripted runs, also beside a window) are applied one per finger and one per key each
/// frame, in the order given, so a press, a move and a release take three frames.
/// </summary>
public sealed class InputSystem : IEngineService
{
    public const int FrameStartOrder = 0;
    public const int MouseFinger = 0;

    /// <summary>Sideways acceleration, in g, that a held tilt key stands for.</summary>
    public const float TiltKeyStrength = 0.35f;

    private readonly Dictionary<int, Finger> _fingers = [];
    private readonly List<int> _fingerOrder = [];
    private readonly Dictionary<int, Queue<PointerEvent>> _pointerQueue = [];
    private readonly Dictionary<Key, Queue<bool>> _keyQueue = [];
    private readonly HashSet<Key> _injectedKeys = [];
    private readonly HashSet<Key> _realKeys = [];
    private readonly HashSet<Key> _down = [];
    private readonly HashSet<Key> _pressed = [];
    private readonly HashSet<Key> _released = [];
    private readonly List<Touch> _touches = [];
    private readonly bool[] _buttons = new bool[3];
    private readonly bool[] _buttonsBefore = new bool[3];
    private readonly bool[] _injectedButtons = new bool[3];
    private readonly HashSet<string> _actionsDown = new(StringComparer.Ordinal);
    private readonly Queue<WindowMouseButtons.Change> _windowButtons = new();
    private readonly bool[] _windowButtonPressed = new bool[3];
    private readonly StringBuilder _text = new();
    private readonly StringBuilder _injectedText = new();
    private Engine? _engine;
    private bool _mouseFingerDown;
    private Vector2 _pointer;
    private Vector2 _pointerDelta;
    private bool _pointerSeen;
    private bool _hasPointer;
    private Vector2? _injectedPointer;
    private float _wheel;
    private float _injectedWheel;
    private Vector3? _accelerationOverride;
    private double _lastTapTime = double.NegativeInfinity;
    private Vector2 _lastTapPosition;
    private int _lastTapCount;

    public GestureRecognizer Gestures { get; } = new();

    public InputBindings Bindings { get; } = new();

    /// <summary>Reads the window's devices when a window exists; tests may switch it off.</summary>
    public bool ReadWindowDevices { get; set; } = true;

    public static InputSystem Current => Engine.Current.GetService<InputSystem>();

    public void Attach(Engine engine)
    {
        _engine = engine;
        engine.AddPhaseHandler(EnginePhase.FrameStart, FrameStartOrder, BeginFrame);
    }

    public IReadOnlyList<Touch> Touches => _touches;

    public int TouchCount => _touches.Count;

    public Vector2 PointerPosition => _pointer;

    /// <summary>True once there is a pointer: the window's mouse, or an injected touch, hover or wheel. A headless run has none.</summary>
    public bool HasPointer => _hasPointer;

    /// <summary>How far the pointer moved this frame, in window pixels (zero in the first frame it is seen).</summary>
    public Vector2 PointerDelta => _pointerDelta;

    public float WheelDelta => _wheel;

    public string TextTyped => _text.ToString();

    public Vector3 Acceleration
    {
        get
        {
            if (_accelerationOverride is { } a) return a;
            var x = 0f;
            if (IsActionHeld(InputAction.TiltLeft)) x -= TiltKeyStrength;
            if (IsActionHeld(InputAction.TiltRight)) x += TiltKeyStrength;
            return new Vector3(x, 0f, -1f);
        }
    }

    public bool GetKey(Key key) => _down.Contains(key);

    public bool GetKeyDown(Key key) => _pressed.Contains(key);

    public bool GetKeyUp(Key key) => _released.Contains(key);

    public bool AnyKeyDown => _pressed.Count > 0;

    public bool GetMouseButton(int button) => (uint)button < 3 && _buttons[button];

    public bool GetMouseButtonDown(int button) => (uint)button < 3 && _buttons[button] && !_buttonsBefore[button];

    public bool GetMouseButtonUp(int button) => (uint)button < 3 && !_buttons[button] && _buttonsBefore[button];

    /// <summary>True in the frame an action's key was pressed or its bound swipe was made.</summary>
    public bool GetActionDown(string action) => _actionsDown.Contains(action);

    /// <summary>True while any key of the action is held.</summary>
    public bool IsActionHeld(string action)
    {
        foreach (var k in Bindings.KeysOf(action))
            if (_down.Contains(k)) return true;
        return false;
    }

    public Touch GetTouch(int index) => _touches[index];

    // Injection.

    public void InjectTouchDown(int finger, Vector2 position) => Enqueue(finger, new PointerEvent(PointerEventKind.Down, position));

    public void InjectTouchMove(int finger, Vector2 position) => Enqueue(finger, new PointerEvent(PointerEventKind.Move, position));

    public void InjectTouchUp(int finger, Vector2? position = null) =>
        Enqueue(finger, new PointerEvent(PointerEventKind.Up, position ?? new Vector2(float.NaN)));

    public void InjectTouchCancel(int finger) => Enqueue(finger, new PointerEvent(PointerEventKind.Cancel, new Vector2(float.NaN)));

    /// <summary>A press at <paramref name="from"/>, <paramref name="moveFrames"/> even steps to <paramref name="to"/>, and a release there.</summary>
    public void InjectSwipe(Vector2 from, Vector2 to, int moveFrames = 2, int finger = MouseFinger)
    {
        InjectTouchDown(finger, from);
        for (var i = 1; i <= Math.Max(1, moveFrames); i++)
            InjectTouchMove(finger, Vector2.Lerp(from, to, (float)i / Math.Max(1, moveFrames)));
        InjectTouchUp(finger, to);
    }

    /// <summary>A press and a release at one point (two frames).</summary>
    public void InjectTap(Vector2 position, int finger = MouseFinger)
    {
        InjectTouchDown(finger, position);
        InjectTouchUp(finger, position);
    }

    public void InjectKeyDown(Key key) => EnqueueKey(key, true);

    public void InjectKeyUp(Key key) => EnqueueKey(key, false);

    /// <summary>The key goes down next frame and up the frame after.</summary>
    public void InjectKeyPress(Key key)
    {
        EnqueueKey(key, true);
        EnqueueKey(key, false);
    }

    /// <summary>Holds or releases the right (1) or middle (2) mouse button; the left button is finger 0.</summary>
    public void InjectMouseButton(int button, bool down)
    {
        if (button is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(button), "Inject the left button as finger 0.");
        _injectedButtons[button] = down;
    }

    /// <summary>Moves the pointer without pressing (hover), from the next frame on.</summary>
    public void InjectPointerPosition(Vector2 position) => _injectedPointer = position;

    public void InjectWheel(float notches) => _injectedWheel += notches;

    public void InjectText(string text) => _injectedText.Append(text);

    /// <summary>Sets the device acceleration in g; null goes back to the tilt keys.</summary>
    public void SetAcceleration(Vector3? acceleration) => _accelerationOverride = acceleration;

    /// <summary>True while injected events wait to be applied.</summary>
    public bool HasPendingInjection
    {
        get
        {
            foreach (var q in _pointerQueue.Values)
                if (q.Count > 0) return true;
            foreach (var q in _keyQueue.Values)
                if (q.Count > 0) return true;
            return false;
        }
    }

    private void Enqueue(int finger, PointerEvent e)
    {
        if (!_pointerQueue.TryGetValue(finger, out var q)) _pointerQueue[finger] = q = new Queue<PointerEvent>();
        q.Enqueue(e);
    }

    private void EnqueueKey(Key key, bool down)
    {
        if (!_keyQueue.TryGetValue(key, out var q)) _keyQueue[key] = q = new Queue<bool>();
        q.Enqueue(down);
    }

    private void BeginFrame()
    {
        var engine = _engine!;
        var pointerBefore = _pointer;
        _pressed.Clear();
        _released.Clear();
        _text.Clear();
        _actionsDown.Clear();
        _wheel = 0f;
        Array.Copy(_buttons, _buttonsBefore, 3);

        for (var i = _fingerOrder.Count - 1; i >= 0; i--)
        {
            var id = _fingerOrder[i];
            var f = _fingers[id];
            if (f.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                _fingers.Remove(id);
                _fingerOrder.RemoveAt(i);
                continue;
            }
            f.Phase = TouchPhase.Stationary;
            f.Delta = Vector2.Zero;
        }

        var window = ReadWindowDevices && engine.HasWindow && Raylib.IsWindowReady();
        if (window) PollWindow();

        foreach (var (finger, queue) in _pointerQueue)
            if (queue.Count > 0) Apply(finger, queue.Dequeue());
        foreach (var (key, queue) in _keyQueue)
        {
            if (queue.Count == 0) continue;
            if (queue.Dequeue()) _injectedKeys.Add(key);
            else _injectedKeys.Remove(key);
        }
        if (_injectedPointer is { } hover)
        {
            _pointer = hover;
            _injectedPointer = null;
            _hasPointer = true;
        }
        _wheel += _injectedWheel;
        _injectedWheel = 0f;
        _text.Append(_injectedText);
        _injectedText.Clear();

        // With no key held, pressed or let go (always, headless) there is nothing to compare.
        if (_realKeys.Count > 0 || _injectedKeys.Count > 0 || _down.Count > 0)
        {
            foreach (var k in KeyMap.All)
            {
                var now = _realKeys.Contains(k) || _injectedKeys.Contains(k);
                var before = _down.Contains(k);
                if (now && !before) { _down.Add(k); _pressed.Add(k); }
                else if (!now && before) { _down.Remove(k); _released.Add(k); }
            }
        }

        _touches.Clear();
        foreach (var id in _fingerOrder)
        {
            var f = _fingers[id];
            _touches.Add(new Touch(id, f.Position, f.Delta, f.Phase, f.TapCount, f.Start));
        }
        if (_touches.Count > 0) _pointer = _touches[0].Position;
        _hasPointer |= window || _touches.Count > 0 || _wheel != 0f;
        _pointerDelta = _pointerSeen ? _pointer - pointerBefore : Vector2.Zero;
        _pointerSeen |= window || _pointer != pointerBefore;

        _buttons[0] = _fingers.TryGetValue(MouseFinger, out var primary) ? primary.Phase is not (TouchPhase.Ended or TouchPhase.Canceled) : false;
        if (!window)
        {
            _buttons[1] = _injectedButtons[1];
            _buttons[2] = _injectedButtons[2];
        }

        Gestures.Process(_touches, engine.Time.RealtimeSinceStartup, Screen.Width, Screen.Height, _wheel, _pointer);

        if (_pressed.Count == 0 && Gestures.Gestures.Count == 0) return;
        var actions = Bindings.Actions;
        for (var a = 0; a < actions.Count; a++)
        {
            var action = actions[a];
            foreach (var k in Bindings.KeysOf(action))
                if (_pressed.Contains(k)) _actionsDown.Add(action);
            foreach (var dir in Bindings.SwipesOf(action))
                foreach (var g in Gestures.Gestures)
                    if (g.Kind == GestureKind.Swipe && g.Direction == dir) _actionsDown.Add(action);
        }
    }

    private void PollWindow()
    {
        _realKeys.Clear();
        foreach (var k in KeyMap.All)
        {
            var rk = KeyMap.ToRaylib(k);
            if (Raylib.IsKeyDown(rk) || Raylib.IsKeyPressed(rk)) _realKeys.Add(k);
        }
        // Keys pressed and let go again since the last frame are down for this one.
        for (var code = Raylib.GetKeyPressed(); code > 0; code = Raylib.GetKeyPressed())
            if (KeyMap.FromRaylib((KeyboardKey)code) is var pressed and not Key.None) _realKeys.Add(pressed);
        var h = Raylib.GetScreenHeight();
        var m = Raylib.GetMousePosition();
        var pos = new Vector2(m.X, h - m.Y);
        _pointer = pos;
        var injectedPrimary = _pointerQueue.TryGetValue(MouseFinger, out var q) && q.Count > 0;
        if (WindowMouseButtons.TryHook()) ReadQueuedButtons(pos, h, injectedPrimary);
        else ReadPolledButtons(pos, injectedPrimary);
        _wheel = Raylib.GetMouseWheelMove();
        for (var c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            _text.Append(char.ConvertFromUtf32(c));
    }

    /// <summary>The buttons as raylib polled them this frame: a press and release between two polls is not seen.</summary>
    private void ReadPolledButtons(Vector2 pos, bool injectedPrimary)
    {
        var left = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left) || Raylib.IsMouseButtonPressed(Raylib_cs.MouseButton.Left);
        if (!injectedPrimary)
        {
            if (left && !_mouseFingerDown) Apply(MouseFinger, new PointerEvent(PointerEventKind.Down, pos));
            else if (left) Apply(MouseFinger, new PointerEvent(PointerEventKind.Move, pos));
            else if (_mouseFingerDown) Apply(MouseFinger, new PointerEvent(PointerEventKind.Up, pos));
        }
        _mouseFingerDown = left;
        _buttons[1] = _injectedButtons[1] || Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right);
        _buttons[2] = _injectedButtons[2] || Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle);
    }

    /// <summary>
    /// The buttons from every change the window reported since the last frame, so none is lost: the left button
    /// takes one change a frame (a click within one frame is a press this frame and a release the next), at the
    /// place it happened; the other buttons are down in a frame when they were down at any time since the last.
    /// </summary>
    private void ReadQueuedButtons(Vector2 pos, int height, bool injectedPrimary)
    {
        WindowMouseButtons.Drain(_windowButtons);
        var rightOrMiddle = _windowButtonPressed;
        Array.Clear(rightOrMiddle);
        var waiting = _windowButtons.Count;
        for (var i = 0; i < waiting; i++)
        {
            var c = _windowButtons.Dequeue();
            if (c.Button == 0) _windowButtons.Enqueue(c);
            else if (c.Down) rightOrMiddle[c.Button] = true;
        }
        if (!injectedPrimary)
        {
            var changed = false;
            while (!changed && _windowButtons.TryDequeue(out var c))
            {
                if (c.Down == _mouseFingerDown) continue;
                var at = new Vector2(c.Position.X, height - c.Position.Y);
                Apply(MouseFinger, new PointerEvent(c.Down ? PointerEventKind.Down : PointerEventKind.Up, at));
                _mouseFingerDown = c.Down;
                changed = true;
            }
            if (!changed && _mouseFingerDown) Apply(MouseFinger, new PointerEvent(PointerEventKind.Move, pos));
        }
        else
        {
            _windowButtons.Clear();
            _mouseFingerDown = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        }
        _buttons[1] = _injectedButtons[1] || rightOrMiddle[1] || Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right);
        _buttons[2] = _injectedButtons[2] || rightOrMiddle[2] || Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle);
    }

    private void Apply(int id, PointerEvent e)
    {
        var exists = _fingers.TryGetValue(id, out var f);
        switch (e.Kind)
        {
            case PointerEventKind.Down:
                if (!exists)
                {
                    f = new Finger();
                    _fingers[id] = f;
                    _fingerOrder.Add(id);
                }
                f!.Phase = TouchPhase.Began;
                f.Position = e.Position;
                f.Start = e.Position;
                f.Delta = Vector2.Zero;
                f.TapCount = CountTap(e.Position);
                break;
            case PointerEventKind.Move when exists:
                f!.Delta = e.Position - f.Position;
                f.Position = e.Position;
                f.Phase = f.Delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
                break;
            case PointerEventKind.Up when exists:
            case PointerEventKind.Cancel when exists:
                if (!float.IsNaN(e.Position.X))
                {
                    f!.Delta = e.Position - f.Position;
                    f.Position = e.Position;
                }
                f!.Phase = e.Kind == PointerEventKind.Up ? TouchPhase.Ended : TouchPhase.Canceled;
                if (e.Kind == PointerEventKind.Up) NoteTapEnd(f);
                break;
        }
    }

    private int CountTap(Vector2 position)
    {
        var now = _engine!.Time.RealtimeSinceStartup;
        var diag = MathF.Sqrt(Screen.Width * (float)Screen.Width + Screen.Height * (float)Screen.Height);
        var near = Vector2.Distance(position, _lastTapPosition) <= diag * Gestures.Settings.TapMaxMoveFraction * 2f;
        return now - _lastTapTime <= Gestures.Settings.MultiTapInterval && near ? _lastTapCount + 1 : 1;
    }

    private void NoteTapEnd(Finger f)
    {
        var diag = MathF.Sqrt(Screen.Width * (float)Screen.Width + Screen.Height * (float)Screen.Height);
        if (Vector2.Distance(f.Position, f.Start) > diag * Gestures.Settings.TapMaxMoveFraction)
        {
            _lastTapTime = double.NegativeInfinity;
            return;
        }
        _lastTapTime = _engine!.Time.RealtimeSinceStartup;
        _lastTapPosition = f.Position;
        _lastTapCount = f.TapCount;
    }

    private enum PointerEventKind
    {
        Down,
        Move,
        Up,
        Cancel,
    }

    private readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position);

    private sealed class Finger
    {
        public Vector2 Position;
        public Vector2 Start;
        public Vector2 Delta;
        public TouchPhase Phase;
        public int TapCount;
    }
}
