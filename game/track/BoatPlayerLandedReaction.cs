/*
 * Answers a collision with two independent tweens: the boat model sinks and rises back, and a
 * copied ripple ring widens while fading out. Start records the model's rest position, from which
 * each dip is measured. The dip needs only the model; the ripple needs both its template and its
 * parent, and is destroyed when its tween completes.
 */
using Racer.Platform.Physics;
using Racer.Platform.Rendering;
using Racer.Platform.Tween;

namespace Racer.Game.Track;

/// <summary>A floating boat that dips under a runner landing on it and spreads a ripple.</summary>
public sealed class BoatPlayerLandedReaction : Behaviour
{
    public Transform? boatModel;
    public MeshRenderer? onHitRipplesTemplate;
    public Transform? ripplesRootParent;
    public float onHitRipplesDuration = 1f;
    public AnimationCurve onHitRipplesCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public Vector3 startPosition;

    /// <summary>The ripple's width at the landing and when it has faded, times its template's.</summary>
    public const float RIPPLE_START_SCALE = 0.3f;
    public const float RIPPLE_END_SCALE = 1.6f;

    private Sequence? moveSequence;

    protected override void Start()
    {
        if (boatModel != null) startPosition = boatModel.Position;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // A second hit during a dip cuts the first short. The new dip starts from wherever the
        // model is and still ends at the recorded rest position, so repeated hits do not push the
        // boat lower and lower.
        moveSequence?.Kill();
        if (boatModel != null)
        {
            var model = boatModel;
            moveSequence = Tweens.Sequence()
                .Append(model.TweenMove(startPosition - new Vector3(0f, 0.25f, 0f), 0.25f).SetEase(Ease.OutSine))
                .Append(model.TweenMove(startPosition, 0.5f).SetEase(Ease.InSine));
        }
        if (onHitRipplesTemplate == null || ripplesRootParent == null) return;
        var ripple = GameObject.Instantiate(onHitRipplesTemplate.GameObject, ripplesRootParent);
        ripple.SetActive(true);
        ripple.Transform.LocalPosition = Vector3.Zero;
        ripple.Transform.LocalRotation = Quaternion.Identity;
        ripple.Transform.LocalScale = Vector3.One;
        var renderer = ripple.GetComponent<MeshRenderer>();
        // Each ripple gets its own material copy, so fading one leaves the template and other live
        // ripples unchanged.
        var material = renderer != null ? renderer.Material = renderer.Material.Copy() : null;
        var colour = material?.Color ?? Color.White;
        var fade = 0f;
        // At v = 0.5 the ring's x and z scale is 0.3 + 1.3 * 0.5 = 0.95 and its alpha is half the
        // starting one.
        Tweens.To(() => fade, v =>
            {
                fade = v;
                material?.SetFloat("_FadeProgress", v);
                // Without a ripple shader the ring itself spreads and fades as the progress runs.
                ripple.Transform.LocalScale = new Vector3(RIPPLE_START_SCALE + (RIPPLE_END_SCALE - RIPPLE_START_SCALE) * v, 1f, RIPPLE_START_SCALE + (RIPPLE_END_SCALE - RIPPLE_START_SCALE) * v);
                if (material != null) material.Color = colour with { A = colour.A * (1f - v) };
            }, 1f, onHitRipplesDuration)
            .SetEase(onHitRipplesCurve)
            .OnCompleted(() => Destroy(ripple));
    }
}
