using System.Numerics;
using Racer.Platform.Input;
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Platform.Ui;

/// <summary>
/// Routes pointers to the UI at the start of every frame, after input and layout: each finger (the
/// mouse is pointer 0) is hit against the canvases, top-most graphic first, then against the extra
/// raycasters (3D). Enter and exit go to every object between the old and the new target; down goes
/// to the first object upwards that answers it (or that answers clicks), and a release over the same
/// object clicks it. A move past <see cref="DragThreshold"/> begins a drag on the first object
/// upwards that answers drags (cancelling the press if that is another object); the release drops
/// on the object under the pointer and ends the drag.
/// </summary>
public sealed class EventSystem : IEngineService
{
    public const int FrameStartOrder = 100;

    private readonly Dictionary<int, PointerEventData> _pointers = [];
    private readonly List<IPointerRaycaster> _raycasters = [];
    private readonly List<GameObject> _scratch = [];
    private Engine? _engine;

    public static EventSystem Current => Engine.Current.GetService<EventSystem>();

    /// <summary>Pixels a pressed pointer moves before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The object with keyboard focus (a text field being edited).</summary>
    public GameObject? CurrentSelected { get; private set; }

    public void Attach(Engine engine)
    {
        _engine = engine;
        engine.AddPhaseHandler(EnginePhase.FrameStart, FrameStartOrder, Process);
        _ = InputSystem.Current;
    }

    public void AddRaycaster(IPointerRaycaster raycaster) => _raycasters.Add(raycaster);

    public void RemoveRaycaster(IPointerRaycaster raycaster) => _raycasters.Remove(raycaster);

    public void SetSelected(GameObject? go)
    {
        if (CurrentSelected == go) return;
        var old = CurrentSelected;
        CurrentSelected = go;
        if (old != null)
            foreach (var s in old.GetComponents<ISelectHandler>()) s.OnDeselect();
        if (go != null)
            foreach (var s in go.GetComponents<ISelectHandler>()) s.OnSelect();
    }

    /// <summary>True when pointer <paramref name="pointerId"/> is over a UI object.</summary>
    public bool IsPointerOverUi(int pointerId = 0) =>
        _pointers.TryGetValue(pointerId, out var d) && d.PointerCurrentRaycast.Graphic is not null;

    /// <summary>The top-most target under a window point (y up): UI first, then the extra raycasters.</summary>
    public RaycastResult Raycast(Vector2 screen)
    {
        var hit = CanvasSystem.Current.Raycast(screen);
        if (hit.IsValid) return hit;
        RaycastResult best = default;
        foreach (var r in _raycasters)
            if (r.Raycast(screen, out var h) && h.IsValid && (!best.IsValid || h.Distance < best.Distance)) best = h;
        return best;
    }

    /// <summary>Sends a click to an object as a tap would, so its click handlers run.</summary>
    public static void SendPointerClick(GameObject go)
    {
        var data = new PointerEventData { PointerPress = go, EligibleForClick = true, ClickCount = 1 };
        ExecuteEvents.Execute(go, data, ExecuteEvents.PointerClick);
    }

    private void Process()
    {
        var input = InputSystem.Current;
        var touches = input.Touches;
        var now = _engine!.Time.UnscaledTime;
        var primaryTouched = false;
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.FingerId == InputSystem.MouseFinger) primaryTouched = true;
            var data = Pointer(t.FingerId);
            data.ResetUsed();
            data.Delta = t.Position - data.Position;
            if (t.Phase == TouchPhase.Began) data.Delta = Vector2.Zero;
            data.Position = t.Position;
            var hit = Raycast(t.Position);
            data.PointerCurrentRaycast = hit;
            UpdateHover(data, hit.GameObject);
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    Press(data, hit, now);
                    break;
                case TouchPhase.Moved or TouchPhase.Stationary:
                    Move(data);
                    break;
                default:
                    Move(data);
                    Release(data, hit, t.Phase == TouchPhase.Canceled);
                    if (t.FingerId != InputSystem.MouseFinger) UpdateHover(data, null);
                    break;
            }
        }

        // Without a pointer (headless) nothing hovers, so the pointer's raycast is skipped.
        if (!primaryTouched && input.HasPointer)
        {
            var data = Pointer(InputSystem.MouseFinger);
            data.ResetUsed();
            var pos = input.PointerPosition;
            data.Delta = pos - data.Position;
            data.Position = pos;
            var hit = Raycast(pos);
            data.PointerCurrentRaycast = hit;
            UpdateHover(data, hit.GameObject);
            if (input.WheelDelta != 0f && hit.GameObject != null)
            {
                data.ScrollDelta = new Vector2(0f, input.WheelDelta);
                ExecuteEvents.ExecuteHierarchy(hit.GameObject, data, ExecuteEvents.Scroll);
                data.ScrollDelta = Vector2.Zero;
            }
        }

        // A press anywhere that does not land on the selected object's hierarchy drops the focus.
        foreach (var t in touches)
        {
            if (t.Phase != TouchPhase.Began || CurrentSelected == null) continue;
            var hit = _pointers[t.FingerId].PointerCurrentRaycast.GameObject;
            if (hit == null || !hit.Transform.IsChildOf(CurrentSelected.Transform)) SetSelected(null);
        }
    }

    private PointerEventData Pointer(int id)
    {
        if (!_pointers.TryGetValue(id, out var d)) _pointers[id] = d = new PointerEventData { PointerId = id };
        return d;
    }

    private void UpdateHover(PointerEventData data, GameObject? target)
    {
        if (data.PointerEnter == target && (target == null || !target.IsDestroyed)) return;
        // Objects above the new target stay entered; the rest of the old chain exits.
        _scratch.Clear();
        for (var t = target?.Transform; t != null; t = t.Parent) _scratch.Add(t.GameObject);
        for (var i = data.Hovered.Count - 1; i >= 0; i--)
        {
            var old = data.Hovered[i];
            if (_scratch.Contains(old) && !old.IsDestroyed) continue;
            data.Hovered.RemoveAt(i);
            if (!old.IsDestroyed) ExecuteEvents.Execute(old, data, ExecuteEvents.PointerExit);
        }
        data.PointerEnter = target;
        for (var i = _scratch.Count - 1; i >= 0; i--)
        {
            var go = _scratch[i];
            if (data.Hovered.Contains(go)) continue;
            data.Hovered.Add(go);
            ExecuteEvents.Execute(go, data, ExecuteEvents.PointerEnter);
        }
    }

    private static void Press(PointerEventData data, RaycastResult hit, double now)
    {
        data.IsPressed = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = hit;
        data.EligibleForClick = true;
        data.Dragging = false;
        data.RawPointerPress = hit.GameObject;
        var pressed = ExecuteEvents.ExecuteHierarchy(hit.GameObject, data, ExecuteEvents.PointerDown)
                      ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit.GameObject);
        if (pressed != null && pressed == data.LastPress && now - data.ClickTime < 0.3) data.ClickCount++;
        else data.ClickCount = 1;
        data.ClickTime = now;
        data.PointerPress = pressed;
        data.LastPress = pressed;
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit.GameObject);
    }

    private void Move(PointerEventData data)
    {
        if (!data.IsPressed || data.PointerDrag == null) return;
        var threshold = ExecuteEvents.HasHandler<IInitializeDrag>(data.PointerDrag) ? 0f : DragThreshold;
        if (!data.Dragging && data.Position != data.PressPosition && Vector2.Distance(data.Position, data.PressPosition) >= threshold)
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDrag);
            data.Dragging = true;
            if (data.PointerPress != null && data.PointerPress != data.PointerDrag)
            {
                ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUp);
                data.EligibleForClick = false;
                data.PointerPress = null;
                data.RawPointerPress = null;
            }
        }
        if (data.Dragging && data.Delta != Vector2.Zero && data.PointerDrag != null)
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.Drag);
    }

    private static void Release(PointerEventData data, RaycastResult hit, bool cancelled)
    {
        if (!data.IsPressed) return;
        if (data.PointerPress != null) ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUp);
        var clickTarget = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit.GameObject);
        if (!cancelled && data.EligibleForClick && data.PointerPress != null && data.PointerPress == clickTarget)
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerClick);
        if (!cancelled && data.Dragging) ExecuteEvents.ExecuteHierarchy(hit.GameObject, data, ExecuteEvents.Drop);
        if (data.Dragging && data.PointerDrag != null) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDrag);
        data.IsPressed = false;
        data.Dragging = false;
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
    }
}
