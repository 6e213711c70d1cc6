/*
 * Moves a content rectangle inside a view by drag, wheel, inertia and spring. OnBeginDrag records
 * where the pointer and the content were, OnDrag places the content from those, and OnEndDrag lets
 * go, after which LateUpdate carries on with the velocity it measured during the drag. Bounds
 * brings view and content into one space, Offset turns them into the correction needed at the
 * edges, and the class writes the content's position through SetContentPosition. LateUpdate also
 * raises OnValueChanged, so listeners hear of a move there, not inside the call that made it.
 */
using System.Numerics;
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Platform.Ui;

/// <summary>
/// A scroll view: dragging moves <see cref="Content"/> inside <see cref="Viewport"/> (put a
/// <see cref="RectMask2D"/> on the viewport to clip). After a release the content glides on with
/// inertia, slowing by <see cref="DecelerationRate"/> per second until under a pixel per second, and
/// an elastic view springs back inside its edges. Runs on unscaled time. Normalized positions run
/// 0 (left, bottom) to 1 (right, top).
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Pointer in the view's local space and, below, the content's position, both taken at the
    /// start of a drag; OnDrag reads them only while Dragging.
    /// </summary>
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _previous;
    private Vector2 _springVelocity;
    private bool _hasPrevious;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; the scroll view's own rectangle when unset.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public MovementType MovementType { get; set; } = MovementType.Elastic;

    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per mouse-wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    public Vector2 Velocity { get; set; }

    public bool Dragging { get; private set; }

    public UiEvent<Vector2> OnValueChanged { get; set; } = new();

    /// <summary>Raised when a drag of the view begins (components on the view's object also get the handler calls).</summary>
    public UiEvent<PointerEventData> OnBeginDragEvent { get; set; } = new();

    public UiEvent<PointerEventData> OnEndDragEvent { get; set; } = new();

    private RectTransform ViewRect => Viewport ?? GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public void StopMovement() => Velocity = Vector2.Zero;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            HorizontalNormalizedPosition = value.X;
            VerticalNormalizedPosition = value.Y;
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    private float GetNormalized(int axis)
    {
        if (Content == null) return 0f;
        var (view, content) = Bounds();
        var viewSize = axis == 0 ? view.Width : view.Height;
        var contentSize = axis == 0 ? content.Width : content.Height;
        var viewMin = axis == 0 ? view.X : view.Y;
        var contentMin = axis == 0 ? content.X : content.Y;
        // Bounds has widened smaller content to the view's size, so the divisor below would be 0;
        // the answer is then one end or the other.
        if (contentSize <= viewSize) return viewMin > contentMin ? 1f : 0f;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content == null) return;
        var (view, content) = Bounds();
        var viewSize = axis == 0 ? view.Width : view.Height;
        var contentSize = axis == 0 ? content.Width : content.Height;
        var viewMin = axis == 0 ? view.X : view.Y;
        var contentMin = axis == 0 ? content.X : content.Y;
        // The inverse of GetNormalized: 0.25 with a view 100 wide at 0 and content 300 wide wants
        // the content's left edge at -50. Values outside 0..1 are not clamped.
        var wanted = viewMin - value * (contentSize - viewSize);
        var delta = wanted - contentMin;
        var p = Content.AnchoredPosition;
        if (axis == 0) p.X += delta;
        else p.Y += delta;
        SetContentPosition(p);
    }

    /// <summary>The viewport's and the content's rectangles in the viewport's local space.</summary>
    private (Rect View, Rect Content) Bounds()
    {
        var view = ViewRect.Rect;
        Span<Vector3> corners = stackalloc Vector3[4];
        // Going through world space takes in scale, rotation and any parents between the two; the
        // loop then boxes the corners, whichever way they are turned. Content must be set by here,
        // which the callers check.
        Content!.GetWorldCorners(corners);
        var inv = ViewRect.Transform.WorldToLocalMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var l = Vector3.Transform(c, inv);
            min = Vector2.Min(min, new Vector2(l.X, l.Y));
            max = Vector2.Max(max, new Vector2(l.X, l.Y));
        }
        // Content smaller than the view is treated as view-sized around its pivot.
        var size = max - min;
        var pivot = Content.Pivot;
        for (var a = 0; a < 2; a++)
        {
            var vs = a == 0 ? view.Width : view.Height;
            var cs = a == 0 ? size.X : size.Y;
            if (cs >= vs) continue;
            // View 100, content 60, pivot 1: the low edge drops by 40 and the high edge stays, so
            // short content rests against the edge its pivot is on.
            var extra = vs - cs;
            if (a == 0) { min.X -= extra * pivot.X; max.X += extra * (1 - pivot.X); }
            else { min.Y -= extra * pivot.Y; max.Y += extra * (1 - pivot.Y); }
        }
        return (view, Rect.FromMinMax(min, max));
    }

    /// <summary>How far the content must move by to sit inside the view, after moving by <paramref name="delta"/>.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (Content == null || MovementType == MovementType.Unrestricted) return Vector2.Zero;
        var (view, content) = Bounds();
        var offset = Vector2.Zero;
        for (var a = 0; a < 2; a++)
        {
            // An axis that cannot scroll reports no offset, or LateUpdate would keep trying to
            // spring it back.
            if (a == 0 && !Horizontal || a == 1 && !Vertical) continue;
            var cmin = (a == 0 ? content.X : content.Y) + (a == 0 ? delta.X : delta.Y);
            var cmax = (a == 0 ? content.XMax : content.YMax) + (a == 0 ? delta.X : delta.Y);
            var vmin = a == 0 ? view.X : view.Y;
            var vmax = a == 0 ? view.XMax : view.YMax;
            var o = 0f;
            // Content from 20 to 320 in a view from 0 to 100 gives -20. As Bounds makes content at
            // least view-sized, there cannot be a gap at both edges at once.
            if (cmin > vmin) o = vmin - cmin;
            else if (cmax < vmax) o = vmax - cmax;
            if (a == 0) offset.X = o;
            else offset.Y = o;
        }
        return offset;
    }

    private void SetContentPosition(Vector2 p)
    {
        if (Content == null) return;
        var cur = Content.AnchoredPosition;
        // A locked axis keeps its current value whatever the caller computed, so callers need not
        // check.
        if (!Horizontal) p.X = cur.X;
        if (!Vertical) p.Y = cur.Y;
        if (p == cur) return;
        Content.AnchoredPosition = p;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != 0 || Content == null || !IsActiveAndEnabled) return;
        Velocity = Vector2.Zero;
        // A pointer that maps to no point in the view starts no drag, and OnDrag and OnEndDrag
        // then ignore the gesture; the glide has already been stopped.
        if (!CameraProjection.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out _pointerStart)) return;
        _contentStart = Content.AnchoredPosition;
        Dragging = true;
        OnBeginDragEvent.Invoke(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!Dragging || Content == null || !IsActiveAndEnabled) return;
        if (!CameraProjection.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out var local)) return;
        // Measured from the start of the drag, not from the last event, so rounding and the edge
        // resistance do not add up.
        var position = _contentStart + (local - _pointerStart);
        var offset = Offset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            var viewSize = ViewRect.Rect.Size;
            if (offset.X != 0) position.X -= Rubber(offset.X, viewSize.X);
            if (offset.Y != 0) position.Y -= Rubber(offset.Y, viewSize.Y);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button != 0 || !Dragging) return;
        Dragging = false;
        OnEndDragEvent.Invoke(eventData);
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (Content == null || !IsActiveAndEnabled) return;
        var d = eventData.ScrollDelta * ScrollSensitivity;
        if (!Vertical && Horizontal) d = new Vector2(d.Y, 0);
        var position = Content.AnchoredPosition - new Vector2(-d.X, d.Y);
        // Only a clamped view is held at the edge here; an elastic one may go past it, and
        // LateUpdate springs it back.
        if (MovementType == MovementType.Clamped) position += Offset(position - Content.AnchoredPosition);
        SetContentPosition(position);
    }

    /// <summary>
    /// Resistance grows with the pull and the result stays below the view size: 100 past the edge
    /// of a 200 view gives about 43.
    /// </summary>
    private static float Rubber(float overStretch, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretch) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretch);

    /// <summary>
    /// The order matters: move the content, measure the drag's velocity against _previous, report
    /// the change, and only then store the new position.
    /// </summary>
    protected override void LateUpdate()
    {
        if (Content == null) return;
        var dt = Engine.Current.Time.UnscaledDeltaTime;
        var offset = Offset(Vector2.Zero);
        if (!Dragging && dt > 0 && (offset != Vector2.Zero || Velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            var v = Velocity;
            for (var a = 0; a < 2; a++)
            {
                var off = a == 0 ? offset.X : offset.Y;
                var vel = a == 0 ? v.X : v.Y;
                var pos = a == 0 ? position.X : position.Y;
                var spring = a == 0 ? _springVelocity.X : _springVelocity.Y;
                if (MovementType == MovementType.Elastic && off != 0)
                {
                    pos = SmoothDamp(pos, pos + off, ref spring, Elasticity, dt);
                    if (MathF.Abs(spring) < 1) spring = 0;
                    vel = spring;
                }
                else if (Inertia)
                {
                    // Raising the rate to the power of dt makes the slowing independent of frame
                    // rate: at 0.135, a speed of 1000 is 135 after a second.
                    vel *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(vel) < 1) vel = 0;
                    pos += vel * dt;
                }
                else
                {
                    vel = 0;
                }
                if (a == 0) { position.X = pos; v.X = vel; _springVelocity.X = spring; }
                else { position.Y = pos; v.Y = vel; _springVelocity.Y = spring; }
            }
            Velocity = v;
            if (MovementType == MovementType.Clamped)
            {
                var clampOffset = Offset(position - Content.AnchoredPosition);
                position += clampOffset;
                if (clampOffset.X != 0) Velocity = Velocity with { X = 0 };
                if (clampOffset.Y != 0) Velocity = Velocity with { Y = 0 };
            }
            SetContentPosition(position);
        }
        if (Dragging && Inertia && dt > 0 && _hasPrevious)
        {
            var fresh = (Content.AnchoredPosition - _previous) / dt;
            // Blends over frames so that one jerky frame does not decide the glide: a 0.02 s frame
            // moves the velocity 20% of the way, and from 0.1 s on the fresh value is taken whole.
            Velocity = Vector2.Lerp(Velocity, fresh, Math.Min(1f, dt * 10f));
        }
        // Compares positions rather than tracking causes, so moves by other code are reported too.
        if (_hasPrevious && Content.AnchoredPosition != _previous) OnValueChanged.Invoke(NormalizedPosition);
        _previous = Content.AnchoredPosition;
        _hasPrevious = true;
    }

    /// <summary>
    /// Makes one step of a damped spring: exp approximates e to the power of -x, and the speed
    /// carries over between calls through the ref.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // Keeps an Elasticity of 0 from dividing by zero.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // True when the step passed the target from either side; it then lands there and the speed
        // becomes 0.
        if (target - current > 0 == result > target)
        {
            result = target;
            velocity = (result - target) / dt;
        }
        return result;
    }

    /// <summary>
    /// An event property added to this class needs a line here too, so that the copy gets its own
    /// Clone of it.
    /// </summary>
    protected override void OnCloned()
    {
        OnValueChanged = OnValueChanged.Clone();
        OnBeginDragEvent = OnBeginDragEvent.Clone();
        OnEndDragEvent = OnEndDragEvent.Clone();
    }
}
