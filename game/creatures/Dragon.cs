/*
 * Runs a hazard that repeatedly flies a straight line between two portals. OnEnable works out the
 * direction, builds the pieces and portals and starts the Passages routine; OnDisable stops it and
 * destroys what was built. Passages takes the colliders through growing, flying and shrinking,
 * while Update separately moves the visible pieces. The two never read each other's positions:
 * they stay together because they use the same speed and direction and because Passages sets the
 * pieces' starting distance to suit the portal's opening time.
 */
using System.Collections;
using Racer.Platform.Audio;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;
using Racer.Platform.Tween;

namespace Racer.Game.Creatures;

/// <summary>
/// The dragon, a hazard on a tile: a serpent that comes out of a portal at the start point, flies straight to a portal
/// at the end point and disappears, then comes again after a pause, for as long as its tile is active. Its danger is a
/// body box and a head capsule that grow out of the start portal, travel and shrink into the end portal; its look is a
/// chain of pieces that travel the same line on their own. Not networked: every client runs its own.
/// </summary>
public sealed class Dragon : Behaviour
{
    /// <summary>
    /// Compared with squared lengths, so it stands for about 3.16 units.
    /// </summary>
    public const float SHOW_DISTANCE_SQUARED = 10f;

    public Transform? startPoint;
    public Transform? endPoint;
    public float startDelay;
    public float speed = 5f;
    public int length = 20;
    public float timeBetweenPassages = 5f;
    public Transform? dragonCollider;
    public Collider? dragonHeadCollider;
    public Prefab? headTemplate;
    public Prefab? bodyFrontTemplate;
    public Prefab? bodyRepeatTemplate;
    public Prefab? bodyBackTemplate;
    public Prefab? tailTemplate;
    public Prefab? portalTemplate;
    public AudioSource? roarSource;
    public List<AudioClip> roarClips = [];
    /// <summary>
    /// Despite its name this holds the depth of the body box in its own units, set in OnEnable. It
    /// converts between the collider's Z scale and its length in the world.
    /// </summary>
    public float dragonColliderStartScaleZaxis = 1f;
    public BoxCollider? dragonBodyCollider;
    public Vector3 dragonHeadPosition;
    public Vector3 movementDirectionNormalized;
    public float portalAppearanceTime = 1f;
    public bool dragonVisualActive;
    public readonly List<GameObject> dragonParts = [];
    public GameObject? startPortalInstance;
    public GameObject? endPortalInstance;
    /// <summary>
    /// Taken from the start portal when it is built and used to restore both portals after closing.
    /// </summary>
    public Vector3 portalInitialLocalScale = Vector3.One;

    /// <summary>The phase of the passage under way, for tests and the level editor.</summary>
    public string Phase { get; private set; } = "inactive";

    /// <summary>Game time the colliders last started growing, and last finished shrinking.</summary>
    public float GrowStartedAt { get; private set; } = -1f;

    /// <summary>
    /// Stays at -1 until a first passage has finished.
    /// </summary>
    public float ShrinkEndedAt { get; private set; } = -1f;

    /// <summary>
    /// Read afresh at each use, whereas the direction is fixed when the dragon is enabled. Without
    /// a start point the flight begins at the dragon itself.
    /// </summary>
    private Vector3 StartAt => startPoint?.Position ?? Transform.Position;

    private Vector3 EndAt => endPoint?.Position ?? Transform.Position + Transform.Forward * 20f;

    /// <summary>
    /// Scale times box depth: a box 2 deep at Z scale 3 is 6 units long. Without a collider the
    /// length is 0.
    /// </summary>
    private float BodyLength => (dragonCollider?.LocalScale.Z ?? 0f) * dragonColliderStartScaleZaxis;

    // Every enabling starts a fresh dragon (a tile active from the start flies too), every disabling clears it away.
    protected override void OnEnable()
    {
        // Inactive children are searched too, so the box is found even while its object is
        // switched off.
        dragonBodyCollider = dragonCollider?.GetComponentInChildren<BoxCollider>(includeInactive: true);
        if (dragonBodyCollider != null) dragonBodyCollider.Enabled = false;
        if (dragonHeadCollider != null) dragonHeadCollider.Enabled = false;
        // A box of no depth would make every step of the growth infinite: it counts as one unit deep.
        var depth = dragonBodyCollider?.Size.Z ?? 1f;
        dragonColliderStartScaleZaxis = depth > 1e-4f ? depth : 1f;
        var line = EndAt - StartAt;
        // Normalising a zero vector would give NaN, so start and end points that coincide fall
        // back to the Z axis. The direction must be known before BuildLook and ResetCollider,
        // which both use it.
        movementDirectionNormalized = line.LengthSquared() > 1e-8f ? Vector3.Normalize(line) : Vector3.UnitZ;
        BuildLook();
        ResetCollider();
        LookOn(false);
        StartRoutine(Passages());
    }

    protected override void OnDisable()
    {
        StopAllRoutines();
        // BuildLook hung the roar source on the head piece. It must return to the dragon before
        // the pieces are destroyed, or it would go with the head and be missing at the next
        // enabling.
        if (roarSource != null)
        {
            roarSource.Transform.SetParent(Transform, true);
            roarSource.Stop();
        }
        foreach (var p in dragonParts) EngineObject.Destroy(p);
        dragonParts.Clear();
        if (startPortalInstance != null) EngineObject.Destroy(startPortalInstance);
        if (endPortalInstance != null) EngineObject.Destroy(endPortalInstance);
        startPortalInstance = endPortalInstance = null;
        dragonVisualActive = false;
        Phase = "inactive";
    }

    /// <summary>Pieces of the look, head first: head, body front, the repeated body, body back, tail.</summary>
    public static int PieceCount(int length) => 4 + Math.Max(0, (int)MathF.Round(length * 0.5f - 4f, MidpointRounding.AwayFromZero));

    private void BuildLook()
    {
        dragonParts.Clear();
        // PieceCount includes the four single pieces, so only the rest repeat: a length of 20
        // gives 10 pieces and 6 repeats, a length of 8 or less gives none.
        var repeats = PieceCount(length) - 4;
        Add(headTemplate, "Head");
        Add(bodyFrontTemplate, "Body Front");
        for (var i = 0; i < repeats; i++) Add(bodyRepeatTemplate, "Body");
        Add(bodyBackTemplate, "Body Back");
        Add(tailTemplate, "Tail");
        if (roarSource != null && dragonParts.Count > 0)
        {
            roarSource.Transform.SetParent(dragonParts[0].Transform, false);
            roarSource.Transform.LocalPosition = Vector3.Zero;
        }
        for (var i = 0; i < dragonParts.Count; i++)
            if (dragonParts[i].GetComponentInChildren<MeshRenderer>() is { } r)
            {
                // The values go into a block per renderer, so pieces can share a material and
                // still get their own offset, here their index. Points and direction are written
                // once and don't follow later changes.
                var block = new MaterialPropertyBlock();
                block.SetFloat("_VertexPositionSinOffset", i);
                block.SetVector("_StartWorldPosition", new Vector4(StartAt, 1f));
                block.SetVector("_EndWorldPosition", new Vector4(EndAt, 1f));
                block.SetVector("_Direction", new Vector4(movementDirectionNormalized, 0f));
                r.SetPropertyBlock(block);
            }
        startPortalInstance = Portal(StartAt + Vector3.UnitY * 0.1f);
        endPortalInstance = Portal(EndAt + Vector3.UnitY * 0.1f + movementDirectionNormalized * 0.5f);
        if (startPortalInstance != null) portalInitialLocalScale = startPortalInstance.Transform.LocalScale;
    }

    /// <summary>
    /// A missing template still adds an empty object, which keeps every later piece at its index
    /// and so at its distance behind the head.
    /// </summary>
    private void Add(Prefab? template, string name)
    {
        var piece = template != null ? GameObject.Instantiate(template) : new GameObject(name);
        dragonParts.Add(piece);
    }

    /// <summary>
    /// Portals are made hidden and facing along the flight; Passages shows each one when its turn
    /// comes.
    /// </summary>
    private GameObject? Portal(Vector3 at)
    {
        if (portalTemplate == null) return null;
        var portal = GameObject.Instantiate(portalTemplate, at, EulerMath.LookRotation(movementDirectionNormalized, Vector3.UnitY));
        portal.SetActive(false);
        return portal;
    }

    /// <summary>
    /// At Z scale 0 the body has no length, so PlaceHead puts the head exactly on the start point.
    /// </summary>
    private void ResetCollider()
    {
        if (dragonCollider == null) return;
        dragonCollider.LocalScale = new Vector3(1f, 1f, 0f);
        dragonCollider.Position = StartAt;
        PlaceHead();
    }

    /// <summary>
    /// Hides the pieces in both cases. Switching on only lets Update move them, and Update then
    /// reveals each one as it nears the start portal.
    /// </summary>
    private void LookOn(bool on)
    {
        dragonVisualActive = on;
        foreach (var p in dragonParts) p.SetActive(false);
        if (!on) roarSource?.Stop();
    }

    private IEnumerator Passages()
    {
        Phase = "waiting";
        yield return Wait.Seconds(startDelay);
        var facing = EulerMath.LookRotation(movementDirectionNormalized, Vector3.UnitY);
        while (true)
        {
            Phase = "portal";
            startPortalInstance?.SetActive(true);
            LookOn(true);
            for (var i = 0; i < dragonParts.Count; i++)
            {
                dragonParts[i].Transform.Rotation = facing;
                // The pieces queue up behind the portal, 2 units apart. With an opening time of 1
                // and a speed of 5 the head starts 6 units back, so it is 1 unit short of the
                // start when the colliders begin to grow.
                dragonParts[i].Transform.Position = StartAt - movementDirectionNormalized * (portalAppearanceTime * speed + 1f + 2f * i);
            }
            if (dragonCollider != null) dragonCollider.Rotation = facing;
            if (dragonHeadCollider != null) dragonHeadCollider.Transform.Rotation = facing;
            yield return Wait.Seconds(portalAppearanceTime);

            Phase = "growing";
            GrowStartedAt = GameTime.Time;
            Colliders(true);
            // The body gains speed * dt in length while its centre advances by half of that, so
            // the tail end stays in the portal and the front moves at full speed. At speed 5 and a
            // frame of 0.02 that is 0.1 longer and 0.05 forward. The scale is changed before the
            // move because MoveCollider then places the head from the new length.
            while (BodyLength < length && dragonCollider != null)
            {
                var dt = GameTime.DeltaTime;
                var s = dragonCollider.LocalScale;
                dragonCollider.LocalScale = s with { Z = s.Z + speed * dt / dragonColliderStartScaleZaxis };
                MoveCollider(0.5f * speed * dt);
                yield return Wait.NextFrame;
            }
            ClosePortal(startPortalInstance);

            Phase = "flying";
            // The dot product turns to zero or below once the head reaches or passes the end
            // plane, so a long frame can't make the loop miss the end.
            while (dragonCollider != null && Vector3.Dot(EndAt - dragonHeadPosition, movementDirectionNormalized) > 0f)
            {
                MoveCollider(speed * GameTime.DeltaTime);
                // Opens the end portal as far ahead as the head travels in the opening time, 5
                // units with the default values.
                if (endPortalInstance != null && !endPortalInstance.ActiveSelf && Vector3.Distance(dragonHeadPosition, EndAt) <= portalAppearanceTime * speed)
                    endPortalInstance.SetActive(true);
                yield return Wait.NextFrame;
            }

            Phase = "shrinking";
            // The mirror of growing: the centre covers the last half length at half speed, so the
            // front stays at the end point while the tail catches up. A body of 20 at speed 5
            // needs 4 seconds both to lose its length and to bring its centre home.
            while (dragonCollider != null && Vector3.DistanceSquared(dragonCollider.Position, EndAt) > 0.001f)
            {
                var dt = GameTime.DeltaTime;
                var s = dragonCollider.LocalScale;
                dragonCollider.LocalScale = s with { Z = MathF.Max(0f, s.Z - speed * dt / dragonColliderStartScaleZaxis) };
                MoveCollider(0.5f * speed * dt);
                yield return Wait.NextFrame;
            }
            Colliders(false);
            ClosePortal(endPortalInstance);
            ShrinkEndedAt = GameTime.Time;

            // The jump back to the start comes after the colliders are off, so the body isn't live
            // while it is moved.
            ResetCollider();
            Phase = "pause";
            yield return Wait.Seconds(timeBetweenPassages);
        }
    }

    private void MoveCollider(float step)
    {
        if (dragonCollider == null) return;
        var p = dragonCollider.Position;
        var to = EndAt - p;
        var d = to.Length();
        // Lands exactly on the end point when the step would reach past it, which lets the
        // shrinking loop finish. The second test also avoids dividing by a length near zero.
        dragonCollider.Position = d <= step || d < 1e-6f ? EndAt : p + to / d * step;
        PlaceHead();
    }

    private void PlaceHead()
    {
        if (dragonCollider == null) return;
        // The collider's position is the middle of the body, so the head lies half a length ahead
        // of it.
        dragonHeadPosition = dragonCollider.Position + movementDirectionNormalized * (BodyLength / 2f);
        if (dragonHeadCollider != null) dragonHeadCollider.Transform.Position = dragonHeadPosition;
    }

    private void Colliders(bool on)
    {
        if (dragonBodyCollider != null) dragonBodyCollider.Enabled = on;
        if (dragonHeadCollider != null) dragonHeadCollider.Enabled = on;
    }

    /// <summary>
    /// Shrinks the portal over half a second, then hides it and restores its scale so that the next
    /// passage can show it at full size. Disabling the dragon may destroy the portal during the
    /// tween, hence the check in the callback.
    /// </summary>
    private void ClosePortal(GameObject? portal)
    {
        if (portal == null) return;
        var scale = portalInitialLocalScale;
        portal.Transform.TweenScale(0f, 0.5f).OnCompleted(() =>
        {
            if (portal.IsDestroyed) return;
            portal.SetActive(false);
            portal.Transform.LocalScale = scale;
        });
    }

    /// <summary>
    /// Moves hidden pieces as well, since those still queued must reach the portal on time. A piece
    /// appears within about 3.16 units before the start and vanishes once it is that far past the
    /// end.
    /// </summary>
    protected override void Update()
    {
        if (!dragonVisualActive) return;
        var step = movementDirectionNormalized * (speed * GameTime.DeltaTime);
        foreach (var piece in dragonParts)
        {
            var t = piece.Transform;
            t.Position += step;
            var fromEnd = t.Position - EndAt;
            var fromStart = t.Position - StartAt;
            if (piece.ActiveSelf && Vector3.Dot(fromEnd, movementDirectionNormalized) > 0f && fromEnd.LengthSquared() >= SHOW_DISTANCE_SQUARED) piece.SetActive(false);
            else if (!piece.ActiveSelf && Vector3.Dot(fromStart, movementDirectionNormalized) <= 0f && fromStart.LengthSquared() <= SHOW_DISTANCE_SQUARED) piece.SetActive(true);
        }
        // Picks another roar whenever the last has run out, but only while the head is showing.
        if (roarSource != null && !roarSource.IsPlaying && roarClips.Count > 0 && dragonParts.Count > 0 && dragonParts[0].ActiveSelf)
        {
            roarSource.Clip = roarClips[LocalRandom.Range(0, roarClips.Count)];
            roarSource.Play();
        }
    }
}
