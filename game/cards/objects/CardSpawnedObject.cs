using System.Collections;
using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Track;
using Racer.Platform.Audio;
using Racer.Platform.Net;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;

namespace Racer.Game.Cards.Objects;

/// <summary>
/// The base of every object a card places in the race. The master client creates it as a room object with its
/// creation data; on every client it reads the data when the networking service creates it (refusing data of the
/// wrong shape and room objects that did not come from the master), usually places itself on the track and
/// queues its start through the lockstep queue, so every client starts it at the same step. It offers what the
/// objects share: runners by network id, placement on the track, the blast with its fall-off, target searches, a
/// volume fade and the lane it stands in. Each client removes its own copy by its own timers.
/// </summary>
public abstract class CardSpawnedObject : Behaviour, ICardActivation, ObjectHealth.ISpawnedObject
{
    public const float DELAY_BEFORE_DESTROY_EFFECTS = 1.3f;
    public const float EXPLOSION_FORCE = 400f;
    public const float FULL_DAMAGE_RADIUS_PERCENTAGE = 0.25f;

    /// <summary>The card that placed the object.</summary>
    public abstract CardName CardName { get; }

    public string casterName = "";
    public PlayerRace? casterTransform;
    public SpawnedObjectState spawnedObjectState = SpawnedObjectState.Initialising;

    protected AudioSource? m_audioSource;
    protected Collider? m_collider;
    protected MeshRenderer? m_meshRenderer;

    // Scratch buffers of the overlap queries, one per engine so two races in one process never share them.
    private static readonly EngineLocal<Collider[]> _found = new(static () => new Collider[64]);
    private static readonly EngineLocal<HashSet<GameObject>> _struck = new(static () => []);

    public bool isBeingDestroyed => spawnedObjectState == SpawnedObjectState.BeingDestroyed;

    public NetworkView? View => GetComponent<NetworkView>();

    protected static bool IsCoop => GameManager.Instance.isCoopPlayMode();

    protected override void Awake()
    {
        m_audioSource = GetComponent<AudioSource>();
        m_collider = GetComponent<Collider>();
        m_meshRenderer = GetComponent<MeshRenderer>();
    }

    // ---------------------------------------------------------------- creation

    private void OnNetworkInstantiate(NetMessageInfo info)
    {
        var view = View;
        if (view == null) return;
        if (!view.IsRoomObject || info.SenderActorNumber != view.Net().MasterActorNumber && view.Net().InRoom && !view.Net().OfflineMode)
        {
            Refuse($"it was not made by the master client (actor {info.SenderActorNumber})");
            return;
        }
        if (!ReadCreationData(view.InstantiationData))
        {
            Refuse("its creation data has the wrong shape");
            return;
        }
        OnCreated();
    }

    /// <summary>Reads the creation data; false when it has the wrong shape (the object then removes itself).</summary>
    protected abstract bool ReadCreationData(object?[] data);

    /// <summary>What the object does once its data is read: place itself, queue its start, or act at once.</summary>
    protected virtual void OnCreated() => QueueActivation();

    private void Refuse(string why)
    {
        Log.Warn($"Card object '{Name}' removed: {why}.");
        Destroy(GameObject);
    }

    /// <summary>Queues the start of the object; with no queue (a scene without a race) it starts at once.</summary>
    protected void QueueActivation() => Queue(true);

    /// <summary>Queues the end of the object, so every client ends it at the same step.</summary>
    protected void QueueDeactivation() => Queue(false);

    private void Queue(bool activate)
    {
        if (CardServices.Current.Queue is { } queue) queue.queueCardAction(this, GameObject, CardName, activate);
        else if (activate) activateCard();
        else deactivateCard();
    }

    public virtual void activateCard() { }

    public virtual void deactivateCard() { }

    public virtual void DestroySpawnedObject() => Destroy(GameObject);

    public virtual void OnSpawnedObjectDamaged(Vector3 point) { }

    /// <summary>Removes this client's copy after <paramref name="delay"/> seconds.</summary>
    protected void RemoveAfter(float delay) => Destroy(GameObject, delay);

    /// <summary>Remembers the caster (its runner and name); false when no runner of the race has that id.</summary>
    protected bool FindCaster(int casterViewId)
    {
        casterTransform = getPlayerByViewID(casterViewId);
        if (casterTransform == null) return false;
        casterName = casterTransform.GameObject.Name;
        return true;
    }

    // ---------------------------------------------------------------- runners and targets

    public static PlayerRace? getPlayerByViewID(int networkId) => networkId > 0 ? RaceSession.Current.FindByViewId(networkId) : null;

    /// <summary>The runner a collider belongs to, if any.</summary>
    public static PlayerRace? RunnerOf(Collider? collider) => collider == null ? null : collider.GetComponent<PlayerRace>() ?? collider.AttachedRigidbody?.GetComponent<PlayerRace>();

    /// <summary>A valid general target for this object's caster (see <see cref="TargetManager.isGeneralTargetValid(GameObject, Transform?, string)"/>).</summary>
    public bool IsValidTargetFor(GameObject target) => TargetManager.isGeneralTargetValid(target, casterTransform?.Transform, casterName);

    public bool getDotProduct(Vector3 point) => casterTransform != null && Vector3.Dot(casterTransform.Transform.Forward, point - Transform.Position) >= 0f;

    public bool IsTargetValidAndWithinRange(GameObject target, float range, int mask, bool useFacing)
    {
        var found = _found.Value!;
        var n = Physics.OverlapSphereNonAlloc(Transform.Position, range, found, mask);
        for (var i = 0; i < n; i++)
            if (Root(found[i]) == target) return IsValidTargetFor(target) && (!useFacing || getDotProduct(target.Transform.Position));
        return false;
    }

    /// <summary>The nearest valid target within range (ahead along the caster's facing, when asked); the first found wins a tie.</summary>
    public GameObject? getNearestTargetWithinRange(float range, int mask, bool useFacing)
    {
        var found = _found.Value!;
        var n = Physics.OverlapSphereNonAlloc(Transform.Position, range, found, mask);
        GameObject? best = null;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < n; i++)
        {
            var go = Root(found[i]);
            if (!IsValidTargetFor(go) || useFacing && !getDotProduct(go.Transform.Position)) continue;
            var d = Vector3.DistanceSquared(go.Transform.Position, Transform.Position);
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = go;
        }
        return best;
    }

    private static GameObject Root(Collider c) => c.AttachedRigidbody != null ? c.AttachedRigidbody.GameObject : c.GameObject;

    // ---------------------------------------------------------------- the blast

    /// <summary>The runners and the creatures the last blast of this object struck.</summary>
    public int runnersStruck, creaturesStruck;

    /// <summary>
    /// The blast at the object's position: pushes loose bodies, strikes runners, creatures and destructibles; returns
    /// the runners and creatures struck. The creatures it fells are the caster's co-operative kills.
    /// </summary>
    public int destroyAllTargetsWithinBlastRadius(float radius, int mask, PlayerRace? caster, float damage)
    {
        runnersStruck = creaturesStruck = 0;
        var found = _found.Value!;
        var struck = _struck.Value!;
        var centre = Transform.Position;
        var n = Physics.OverlapSphereNonAlloc(centre, radius, found, MaskHandler.GetMaskMovable());
        for (var i = 0; i < n; i++)
        {
            if (found[i].AttachedRigidbody is not { } body || body.GetComponent<PlayerRace>() != null) continue;
            body.IsKinematic = false;
            body.AddExplosionForce(EXPLOSION_FORCE, found[i].Transform.Position, radius * 0.5f, EXPLOSION_FORCE);
        }
        struck.Clear();
        n = Physics.OverlapSphereNonAlloc(centre, radius, found, mask);
        var by = caster?.GameObject.Name ?? casterName;
        for (var i = 0; i < n; i++)
        {
            var go = Root(found[i]);
            if (go == GameObject || !struck.Add(go) || !TargetManager.isGeneralTargetValid(go, caster?.Transform, by)) continue;
            var d = Vector3.Distance(centre, found[i].ClosestPointOnBounds(centre));
            switch (go.Layer)
            {
                case MaskHandler.creatureLayer when go.GetComponent<ICreatureTarget>() is { } creature:
                    creature.knockback(caster?.playerControl, false);
                    creaturesStruck++;
                    break;
                case MaskHandler.destructibleLayer:
                    if (go.GetComponent<Device>() is { } device) device.changeDeviceState(DeviceState.Broken);
                    else if (go.GetComponent<ObjectHealth>() is { } health) health.DeductObjectHealth(GetObjectDamage(radius, d, damage), centre, EXPLOSION_FORCE, radius);
                    break;
                case MaskHandler.playerLayer when go.GetComponent<PlayerRace>() is { playerControl: { } control } runner:
                    if (control.playerCharacterState is PlayerCharacterState.Idle or PlayerCharacterState.Dying || control.deathType != DeathType.Alive) break;
                    StrikeRunner(runner, caster, radius, d, damage, centre);
                    runnersStruck++;
                    break;
            }
        }
        struck.Clear();
        if (IsCoop) RaceFeats.Current.reportCoopKills(caster, creaturesStruck);
        return runnersStruck + creaturesStruck;
    }

    /// <summary>What a blast does to a runner within its radius.</summary>
    public enum BlastOutcome
    {
        Nothing,
        Damage,
        Kill,
    }

    /// <summary>
    /// The runner damage of a blast: full damage within a quarter of the radius (or death with damage 0), a linear
    /// fall-off to 0 at the radius (rounded half to even), death when the fall-off reaches the runner's health.
    /// </summary>
    public static BlastOutcome RunnerDamage(float radius, float distance, float damage, int health, out int amount, out bool credited)
    {
        amount = 0;
        credited = false;
        if (distance > radius) return BlastOutcome.Nothing;
        var full = radius * FULL_DAMAGE_RADIUS_PERCENTAGE;
        if (distance <= full)
        {
            if (damage <= 0f) return BlastOutcome.Kill;
            amount = (int)damage;
            credited = true;
            return BlastOutcome.Damage;
        }
        amount = (int)Math.Round((1f - (distance - full) / (radius - full)) * damage, MidpointRounding.ToEven);
        return amount < health ? BlastOutcome.Damage : BlastOutcome.Kill;
    }

    public static int GetObjectDamage(float radius, float distance, float damage)
    {
        if (distance > radius || damage == 0f) return 0;
        var full = radius * FULL_DAMAGE_RADIUS_PERCENTAGE;
        if (distance < full) return (int)damage;
        return (int)Math.Round((1f - (distance - full) / (radius - full)) * damage, MidpointRounding.ToEven);
    }

    private static void StrikeRunner(PlayerRace runner, PlayerRace? caster, float radius, float distance, float damage, Vector3 centre)
    {
        var control = runner.playerControl!;
        var health = runner.playerHealth?.getHealth() ?? 0;
        switch (RunnerDamage(radius, distance, damage, health, out var amount, out var credited))
        {
            case BlastOutcome.Damage:
                runner.playerHealth?.deductHealth(amount, credited ? caster?.playerControl : null, false);
                if (!credited && caster != null) displayHitMarks(caster, false);
                if (control.isResponsible) control.stumble();
                break;
            case BlastOutcome.Kill:
                var ahead = Vector3.Dot(runner.Transform.Forward, centre - runner.Transform.Position) >= 0f;
                control.killPlayer(ahead ? DeathType.Obstacle : DeathType.FallForward);
                if (caster != null) displayHitMarks(caster, true);
                if (!runner.isDecoy) RaceFeats.Current.report(caster, XPSkillBonusType.SKILL_BONUS_DOUBLE_KILL);
                break;
        }
    }

    /// <summary>The race HUD's hit mark, when the caster is this client's person.</summary>
    public static void displayHitMarks(PlayerRace caster, bool showSkull)
    {
        if (caster.IsLocalHuman) RaceSession.Current.Hud?.displayHitMarks(showSkull);
    }

    // ---------------------------------------------------------------- the track

    /// <summary>
    /// Places the object on the track: a ray from 6 above straight down finds the ground; on a tile the object
    /// becomes the tile's child on its middle line at its distance along it, <paramref name="additionalHeight"/>
    /// above the ground. Returns the tile, or none.
    /// </summary>
    public SegmentInfo? positionSpawnedObject(float additionalHeight)
    {
        var layer = GameObject.Layer;
        GameObject.Layer = MaskHandler.ignoreRaycastLayer;
        try
        {
            if (!Physics.Raycast(Transform.Position + Vector3.UnitY * 6f, -Vector3.UnitY, out var hit, 20f, MaskHandler.GetMaskGround(), includeTriggers: true)) return null;
            var tile = TileOf(hit.Collider);
            if (tile != null)
            {
                Transform.SetParent(tile.Transform, worldPositionStays: true);
                var local = Transform.LocalPosition;
                var alongZ = MathF.Abs(Vector3.Dot(Transform.Forward, tile.Transform.Forward)) > 0.99f;
                Transform.LocalPosition = alongZ ? new Vector3(0f, local.Y, local.Z) : new Vector3(local.X, local.Y, 0f);
            }
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X, hit.Point.Y + additionalHeight, p.Z);
            return tile;
        }
        finally
        {
            GameObject.Layer = layer;
        }
    }

    private static SegmentInfo? TileOf(Collider? collider)
    {
        for (var t = collider?.Transform; t != null; t = t.Parent)
            if (t.GetComponent<SegmentInfo>() is { } tile) return tile;
        return null;
    }

    /// <summary>The lane the object stands in relative to a tile's centre, from its yaw.</summary>
    public Lanes calculateCurrentLane(Vector3 tilePosition) => LaneOf(EulerMath.ToEuler(Transform.Rotation).Y, Transform.Position, tilePosition);

    public static Lanes LaneOf(float yawDegrees, Vector3 position, Vector3 tilePosition)
    {
        var yaw = (int)MathF.Floor(yawDegrees + 0.0001f);
        if (yaw > 180) yaw -= 360;
        float offset = yaw switch
        {
            0 => position.X - tilePosition.X,
            90 or -270 => tilePosition.Z - position.Z,
            -90 or 270 => position.Z - tilePosition.Z,
            _ => 0f,
        };
        return offset <= -1f ? Lanes.Left : offset >= 1f ? Lanes.Right : Lanes.Center;
    }

    /// <summary>The object's icon on the linear map at its tile's distance from the start.</summary>
    protected void ShowOnLinearMap(SegmentInfo? tile)
    {
        if (tile == null || RaceSession.Current.Hud is not { } hud) return;
        hud.registerNewRadarObject(GameObject, RadarObjectType.Card, null, tile.distanceToStartTile);
    }

    protected override void OnDestroy() => RaceSession.Current.Hud?.deregisterNewRadarObject(GameObject);

    /// <summary>Fades a sound source to silence over <paramref name="duration"/> seconds.</summary>
    public IEnumerator dimVolume(AudioSource source, float duration)
    {
        var start = source.Volume;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            yield return Wait.EndOfFrame;
            elapsed += GameTime.DeltaTime;
            source.Volume = start * (1f - MathF.Min(1f, elapsed / duration));
        }
    }

    /// <summary>Makes the object's colliders ignore a runner's capsule.</summary>
    protected void IgnoreRunner(PlayerRace? runner)
    {
        if (runner?.playerCollider is not { } capsule) return;
        foreach (var c in GameObject.GetComponentsInChildren<Collider>(includeInactive: true)) Physics.IgnoreCollision(c, capsule);
    }
}
