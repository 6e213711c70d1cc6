using Racer.Game.Race;
using Racer.Platform.Physics;

namespace Racer.Game.Runner;

/// <summary>A floating, spinning object on the track: it bobs between its start height and <see cref="bobbingAmount"/> above it.</summary>
public abstract class Collectable : Behaviour
{
    public float animationFrequency = 1f;
    public float bobbingAmount = 1f;
    public float rotatingSpeed = 360f;

    protected Rigidbody? m_Rigidbody;
    protected Collider? m_Collider;
    protected Vector3 m_StartPosition;

    protected override void Start()
    {
        m_Rigidbody = GetComponent<Rigidbody>();
        m_Collider = GetComponent<Collider>();
        if (m_Rigidbody != null) m_Rigidbody.IsKinematic = true;
        if (m_Collider != null) m_Collider.IsTrigger = true;
        m_StartPosition = Transform.Position;
    }

    protected override void FixedUpdate()
    {
        var up = Transform.Up;
        Transform.Position = m_StartPosition + up * (bobbingAmount * (MathF.Sin(GameTime.Time * animationFrequency) * 0.5f + 0.5f));
        Transform.Rotate(new Vector3(0f, rotatingSpeed * GameTime.FixedDeltaTime, 0f));
    }

    /// <summary>The runner of the race with network id <paramref name="viewId"/>, or none.</summary>
    public static Transform? getPlayerByViewID(int viewId) => RaceSession.Current.FindByViewId(viewId)?.Transform;

    /// <summary>Shows or hides every renderer of the object and its children.</summary>
    public void makeVisible(bool isVisible)
    {
        foreach (var r in GetComponentsInChildren<Racer.Platform.Rendering.Renderer>(includeInactive: true)) r.Enabled = isVisible;
    }
}
