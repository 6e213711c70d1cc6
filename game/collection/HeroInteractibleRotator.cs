using Racer.Platform.Physics;
using Racer.Platform.Ui;

namespace Racer.Game.Collection;

/// <summary>
/// Spins the menu hero about its vertical axis when the player drags it; released, it keeps turning,
/// slows down to <see cref="minimumRotationSpeed"/> and comes to rest facing <see cref="targetRotation"/>.
/// </summary>
public sealed class HeroInteractibleRotator : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public const float RAD_TO_DEG = 57.29578f;

    public Rigidbody? body;
    public float targetRotation = 180f;
    /// <summary>Radians per second below which this component takes the spin over.</summary>
    public float minimumRotationSpeed = 3f;
    /// <summary>Degrees per frame a drag to the right turns at most.</summary>
    public float maximumRotationSpeed = 100f;
    public bool isDragged;
    public bool isRotating;
    public Vector2 startPos;
    public Vector2 direction;

    // A held finger that does not move turns nothing; the last move still flings at the release.
    private bool _moved;

    protected override void Start()
    {
        body = GetComponent<Rigidbody>();
        isDragged = false;
        isRotating = false;
        if (body != null)
            body.Constraints = RigidbodyConstraints.FreezePosition | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
    }

    private float Spin => MathF.Max(direction.X / -3f, -maximumRotationSpeed);

    public void OnPointerDown(PointerEventData eventData)
    {
        startPos = eventData.Position;
        isDragged = true;
        isRotating = false;
        direction = Vector2.Zero;
        if (body != null) body.AngularVelocity = Vector3.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!isDragged) return;
        direction = eventData.Position - startPos;
        startPos = eventData.Position;
        _moved = true;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        isDragged = false;
        isRotating = true;
        if (body == null) return;
        body.AngularVelocity = Vector3.Zero;
        var s = Spin;
        if (s != 0f) body.AddTorque(new Vector3(0f, s, 0f));
    }

    protected override void Update()
    {
        if (body == null) return;
        if (isDragged)
        {
            if (_moved) Transform.Rotate(new Vector3(0f, Spin, 0f));
            _moved = false;
            return;
        }
        var w = body.AngularVelocity.Y;
        if (MathF.Abs(w) > minimumRotationSpeed || w == 0f) return;
        var yaw = Transform.EulerAngles.Y % 360f;
        if (yaw < 0f) yaw += 360f;
        var a = yaw + GameTime.DeltaTime * w * RAD_TO_DEG;
        // Besides a predicted yaw just past the target, a frame that crosses the target, or a yaw already
        // just past it, settles too: at a low frame rate one frame's turn is wider than the 5 degree window.
        var reached = w > 0f
            ? (a > targetRotation && a < targetRotation + 5f) || (yaw <= targetRotation && a >= targetRotation) || (yaw > targetRotation && yaw < targetRotation + 5f)
            : (a > targetRotation - 5f && a < targetRotation) || (yaw >= targetRotation && a <= targetRotation) || (yaw < targetRotation && yaw > targetRotation - 5f);
        if (reached) Settle();
        else if (isRotating) body.AngularVelocity = new Vector3(0f, w > 0f ? minimumRotationSpeed : -minimumRotationSpeed, 0f);
    }

    private void Settle()
    {
        body!.AngularVelocity = Vector3.Zero;
        isRotating = false;
        var e = Transform.EulerAngles;
        Transform.EulerAngles = e with { Y = targetRotation };
    }
}
