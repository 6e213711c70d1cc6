using Racer.Platform.Animation;
using Racer.Platform.Rendering;
using Racer.Platform.Tween;

namespace Racer.Game.Runner.Effects;

/// <summary>
/// The look of the Force Field card's wall: it grows in, ripples where runners hit it (the wall's shader sees the
/// first four hits running, through four slots rebuilt every frame) and fades away. The force-field card object
/// drives it. Without a ripple shader the wall also shows each hit as a spark burst and a punch of its scale.
/// </summary>
public sealed class VFX_ForceField : Behaviour
{
    public const int MAX_PLAYERS = 4;

    /// <summary>How far a hit's ripple runs across the wall by the end of its time.</summary>
    public const float HIT_RIPPLE_DISTANCE = 8f;

    /// <summary>Where an empty slot's hit is: far from any wall.</summary>
    public static readonly Vector4 NoHit = new(9999f, 9999f, 9999f, 9999f);

    public MeshRenderer? forceField;
    public float wallScaleDuration = 0.5f;
    public AnimationCurve wallScaleCurve = new(new Keyframe(0f, 1f), new Keyframe(1f, 0f));
    public float fadeOutWallDuration = 0.6f;
    public AnimationCurve fadeOutWallCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public Animator? wallAnimator;
    public Prefab? hitParticles;
    public AnimationCurve hitDistanceCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public AnimationCurve hitIntensityCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float hitDuration = 1f;

    /// <summary>One hit on the wall while its ripple runs.</summary>
    public sealed class PlayerHitData
    {
        public Vector3 position;
        public float distanceTween;
        public float intensity;
        public float time;
    }

    public readonly List<PlayerHitData> playerHitDatas = [];
    public readonly List<Vector4> allPos = [];
    public readonly List<float> allDist = [];
    public readonly List<float> allIntensities = [];
    public readonly List<float> allTimes = [];

    private readonly Vector4[] _pos = new Vector4[MAX_PLAYERS];
    private readonly float[] _dist = new float[MAX_PLAYERS];
    private readonly float[] _intensity = new float[MAX_PLAYERS];
    private readonly float[] _time = new float[MAX_PLAYERS];
    private Color? _wallColor;

    /// <summary>The wall grows from nothing to its full size.</summary>
    public void StartVFX()
    {
        // Towards zero, eased by a curve that runs from 1 down to 0: the wall starts at nothing and ends at its size.
        Transform.TweenScale(Vector3.Zero, wallScaleDuration).SetEase(wallScaleCurve);
    }

    /// <summary>The wall fades out.</summary>
    public void StopVFX()
    {
        var m = forceField?.Material;
        if (m != null)
        {
            var colour = _wallColor ??= m.Color;
            var alpha = 1f;
            Tweens.To(() => alpha, a =>
                {
                    alpha = a;
                    m.SetFloat("_Alpha", a);
                    m.Color = colour with { A = colour.A * a };
                }, 0f, fadeOutWallDuration).SetEase(fadeOutWallCurve);
        }
        wallAnimator?.SetTrigger("Disable");
    }

    /// <summary>A ripple where a runner touched the wall or a hit damaged it; a sixth hit while five run is ignored.</summary>
    public void CharacterHitFeedback(Vector3 hitPosition)
    {
        if (playerHitDatas.Count > MAX_PLAYERS) return;
        var hit = new PlayerHitData { position = hitPosition, intensity = 1f };
        playerHitDatas.Add(hit);
        Tweens.To(() => hit.distanceTween, v => hit.distanceTween = v, HIT_RIPPLE_DISTANCE, hitDuration).SetEase(hitDistanceCurve)
            .OnCompleted(() => playerHitDatas.Remove(hit));
        Tweens.To(() => hit.intensity, v => hit.intensity = v, 0f, hitDuration).SetEase(hitIntensityCurve);
        if (hitParticles != null) Destroy(GameObject.Instantiate(hitParticles, hitPosition, Transform.Rotation), 3f);
        Tweens.Complete(Transform);
        Transform.TweenPunchScale(new Vector3(0.1f), 1f, 15, 1f);
    }

    protected override void Update()
    {
        allPos.Clear();
        allDist.Clear();
        allIntensities.Clear();
        allTimes.Clear();
        for (var i = 0; i < MAX_PLAYERS; i++)
        {
            if (i < playerHitDatas.Count)
            {
                var hit = playerHitDatas[i];
                hit.time = MathF.Max(0f, hit.time + GameTime.DeltaTime);
                (_pos[i], _dist[i], _intensity[i], _time[i]) = (new Vector4(hit.position, 0f), hit.distanceTween, hit.intensity, hit.time);
            }
            else
            {
                (_pos[i], _dist[i], _intensity[i], _time[i]) = (NoHit, 0f, 0f, GameTime.Time);
            }
            allPos.Add(_pos[i]);
            allDist.Add(_dist[i]);
            allIntensities.Add(_intensity[i]);
            allTimes.Add(_time[i]);
        }
        if (forceField?.Material is not { } m) return;
        m.SetVectorArray("CharactersPosition", _pos);
        m.SetFloatArray("CharactersDistance", _dist);
        m.SetFloatArray("CharactersIntensity", _intensity);
        m.SetFloatArray("CharactersTime", _time);
    }
}
