/*
 * Starts a coroutine on each enable that raises the image's alpha from 0 to 1 and leaves its other
 * channels alone.
 */
using System.Collections;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>Fades its image from transparent to its own colour over <see cref="fadeDuration"/> seconds whenever it is enabled.</summary>
public sealed class FadeIn : Behaviour
{
    public float fadeDuration = 2f;
    public Image? imageToFade;

    protected override void Awake() => imageToFade ??= GetComponent<Image>();

    protected override void OnEnable()
    {
        if (imageToFade != null) StartRoutine(Fade(imageToFade));
    }

    private IEnumerator Fade(Image image)
    {
        var to = image.Color with { A = 1f };
        var from = image.Color with { A = 0f };
        var t = 0f;
        // Time is added before the blend, so the pass that exceeds the duration clamps k to 1 and
        // ends opaque; a zero duration gives k = 1 on the first pass.
        while (t <= fadeDuration)
        {
            t += GameTime.DeltaTime;
            var k = fadeDuration > 0f ? Math.Clamp(t / fadeDuration, 0f, 1f) : 1f;
            image.Color = Racer.Platform.Rendering.Color.Lerp(from, to, k);
            yield return Wait.FixedStep;
        }
    }
}
