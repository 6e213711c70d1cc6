/*
 * Runs a smoke cloud as an object separate from the bomb that brought it. Creation records where
 * the cloud belongs and hides it; activation starts the Cloud routine, which detaches the smoke,
 * waits out the duration and the fade, then destroys both. OnDestroy covers a bomb that goes
 * before the routine ends.
 */
using System.Collections;
using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Track;
using Racer.Platform.Rendering;

namespace Racer.Game.Cards.Objects;

/// <summary>The Smoke Bomb card's bomb: a cloud covers the track for the card's duration, then thins over 2.2 s.</summary>
public sealed class SmokeBomb : CardSpawnedObject
{
    public const float FADE_TIME = 2.2f;

    public SegmentInfo? _smokeTile;
    public Vector3 smokePosition;
    public GameObject? smoke;
    private CardObjectData.Smoke _data;

    public override CardName CardName => CardName.Smoke_Bomb;

    protected override bool ReadCreationData(object?[] data) => CardObjectData.Smoke.TryRead(data, out _data);

    protected override void OnCreated()
    {
        QueueActivation();
        _smokeTile = positionSpawnedObject(0f);
        // Taken before the bomb is raised by 0.5, so the cloud stays at the placed height.
        smokePosition = Transform.Position;
        Transform.Position += new Vector3(0f, 0.5f, 0f);
        if (smoke != null) smoke.SetActive(false);
    }

    public override void activateCard() => StartRoutine(Cloud());

    private IEnumerator Cloud()
    {
        if (smoke != null)
        {
            smoke.SetActive(true);
            // Detached so that the tilt given to the bomb below doesn't turn the cloud too.
            smoke.Transform.SetParent(null, worldPositionStays: true);
        }
        FindCaster(_data.Caster);
        var yaw = casterTransform != null ? EulerMath.ToEuler(casterTransform.Transform.Rotation).Y : 0f;
        Transform.Rotation = EulerMath.FromEuler(-50f, yaw, 10f);
        if (smoke != null) smoke.Transform.Position = smokePosition;
        ShowOnLinearMap(_smokeTile);
        yield return Wait.Seconds(_data.Duration);
        if (smoke != null)
            foreach (var ps in smoke.GetComponentsInChildren<ParticleSystem>()) ps.Stop();
        yield return Wait.Seconds(FADE_TIME);
        if (smoke != null && !smoke.IsDestroyed) Destroy(smoke);
        Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // A detached cloud no longer goes with the bomb's object, so it has to be destroyed here.
        if (smoke != null && !smoke.IsDestroyed && smoke.Transform.Parent == null) Destroy(smoke);
    }
}
