using System.Collections;
using Racer.Platform.Physics;
using Racer.Platform.Tween;

namespace Racer.Game.Track;

/// <summary>
/// Icicles that tremble and fall when the first runner crosses their volume. The shared generator is seeded
/// from the prop's position first, so every client draws the same delays.
/// </summary>
public sealed class FallenIcicles : Behaviour
{
    public List<GameObject?> Icicles = [];
    public float shakeDuration = 0.5f;
    public Vector3 shakeVector = new(6f, 0f, 6f);
    public int shakeVibrato = 20;
    public float shakeRandomness = 90f;
    public float maximumFallDelay = 0.25f;

    /// <summary>The delay each icicle drew, in list order (for what is shown and checked).</summary>
    public List<float> fallDelays = [];

    public void MakeIciclesTrembleAndFall()
    {
        if (Icicles.Count == 0) return;
        SharedRandom.Seed((int)Math.Round(Transform.Position.Length(), MidpointRounding.ToEven));
        fallDelays.Clear();
        foreach (var icicle in Icicles)
            if (icicle != null) StartRoutine(fall(icicle));
    }

    private IEnumerator fall(GameObject icicle)
    {
        var delay = SharedRandom.Range(0f, maximumFallDelay);
        fallDelays.Add(delay);
        yield return Wait.Seconds(delay);
        var t = icicle.Transform;
        var start = t.LocalEulerAngles;
        Tweens.Shake(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, shakeDuration, shakeVector, shakeVibrato, shakeRandomness, fadeOut: false)
            .SetTarget(t)
            .OnCompleted(() => t.LocalEulerAngles = start);
        yield return Wait.Seconds(shakeDuration);
        var body = icicle.GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = false;
    }
}
