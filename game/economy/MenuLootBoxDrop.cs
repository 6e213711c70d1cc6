using System.Collections;
using Racer.Game.Core;
using Racer.Platform.Audio;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;
using Racer.Platform.Tween;

namespace Racer.Game.Economy;

/// <summary>
/// The box a won race put into a slot drops onto the main menu's stage beside the hero when the menu opens: a
/// physical box (<see cref="LootBoxHandler"/>) that thuds and puffs as it lands, and shrinks away a little later.
/// </summary>
public sealed class MenuLootBoxDrop : Behaviour
{
    public const float DROP_HEIGHT = 3.2f;
    public const float SECONDS_ON_THE_STAGE = 3f;

    /// <summary>Where the box lands, on the stage's floor.</summary>
    public Vector3 landingPoint;

    public LootBoxHandler? dropped;

    protected override void Start()
    {
        if (LootBoxServerManager.Instance is not { newLootBoxAdded: not LootBoxType.NONE } server) return;
        var type = server.newLootBoxAdded;
        // The box is shown once.
        server.newLootBoxAdded = LootBoxType.NONE;
        dropped = Drop(type, landingPoint + new Vector3(0f, DROP_HEIGHT, 0f));
        StartRoutine(Leave(dropped));
    }

    /// <summary>A box of <paramref name="type"/>'s colour at <paramref name="from"/>, falling.</summary>
    public static LootBoxHandler Drop(LootBoxType type, Vector3 from)
    {
        var box = new GameObject("Dropped Loot Box");
        box.Transform.Position = from;
        box.Transform.LocalScale = new Vector3(0.5f, 0.4f, 0.4f);
        box.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0f, 0.08f);
        var body = box.AddComponent<MeshRenderer>();
        body.Shape = PrimitiveShape.Box;
        body.Material = new Material(LootBoxArt.BodyColour(type));
        var band = new GameObject("Band");
        band.Transform.SetParent(box.Transform, false);
        band.Transform.LocalScale = new Vector3(1.04f, 0.22f, 1.04f);
        var b = band.AddComponent<MeshRenderer>();
        b.Shape = PrimitiveShape.Box;
        b.Material = new Material(new Color(1f, 0.82f, 0.3f));
        box.AddComponent<BoxCollider>();
        var rigid = box.AddComponent<Rigidbody>();
        rigid.Mass = 1f;
        rigid.UseGravity = true;
        var thud = box.AddComponent<AudioSource>();
        thud.PlayOnAwake = false;
        thud.Clip = AudioClip.Load("Audio/Effects/Collision");
        var puff = new GameObject("Landing Puff");
        puff.Transform.SetParent(box.Transform, false);
        puff.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        var ps = puff.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Loop = false;
        ps.Duration = 0.6f;
        ps.RateOverTime = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, 18));
        ps.StartLifetime = new ParticleRange(0.4f, 0.8f);
        ps.StartSpeed = new ParticleRange(0.8f, 1.8f);
        ps.StartSize = new ParticleRange(0.08f, 0.16f);
        ps.StartColor = new Color(0.85f, 0.8f, 0.7f, 0.8f);
        return box.AddComponent<LootBoxHandler>();
    }

    private static IEnumerator Leave(LootBoxHandler box)
    {
        yield return Wait.Until(() => box.IsDestroyed || box.hasHitTheGround);
        yield return Wait.Seconds(SECONDS_ON_THE_STAGE);
        if (box.IsDestroyed) yield break;
        var shrink = box.Transform.TweenScale(0f, 0.4f);
        yield return Wait.Until(() => !shrink.IsActive);
        if (!box.IsDestroyed) Destroy(box.GameObject);
    }
}
