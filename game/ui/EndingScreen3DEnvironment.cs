/*
 * Stages the character shot behind the results by driving one private material copy, a raw image,
 * a post-process volume and a camera. Awake zeroes the volume's weight and notes where the camera
 * stands; Start copies the material, puts it on the character's renderers and starts the alpha and
 * volume fades. StartFlashAnimation later replaces the material's tweens with the mask sweep and
 * the flare, and pushes the camera. Methods that write to the material skip it until Start has
 * made the copy, so earlier settings wait in the fields.
 */
using Racer.Platform.Rendering;
using Racer.Platform.Tween;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>
/// The small 3D stage behind the results: a posed character filmed by its own camera into the results screen's
/// raw image, drawn as a two-colour silhouette that fades in, is revealed by a mask and lit by a flash while the
/// camera pushes forward. The screen effects of the stage blend in as it opens.
/// </summary>
public sealed class EndingScreen3DEnvironment : Behaviour
{
    public const string BaseAlpha = "_BaseAlpha";
    public const string ShiftScaler = "_ShiftScaler";
    public const string InvertMask = "_InvertMask";
    public const string FlashIntensity = "_FlashIntensity";
    public const string IsFlashing = "_IsFlashing";
    public const string TopSilhouetteColor = "_TopSilhouetteColor";
    public const string BottomSilhouetteColor = "_BottomSilhouetteColor";

    public RawImage? characterRawImage;
    public Transform? characterSpawningPoint;
    public PostProcessVolume? ppVolume;
    public Color topSilhouetteColor = new(1f, 0.82f, 0.3f);
    public Color bottomSilhouetteColor = new(0.2f, 0.45f, 1f);
    /// <summary>
    /// When true, Update writes both colour fields to the material each frame; otherwise a change
    /// to the fields shows only after UpdateOutlineSilhouetteColors.
    /// </summary>
    public bool alwaysUpdateColors;
    public float ppVolumeTransitionDuration = 0.6f;
    public AnimationCurve ppVolumeTransitionCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public float maskAnimationValue = 1.2f;
    public float maskAnimationDuration = 0.7f;
    public float maskAnimationDelay = 0.1f;
    public AnimationCurve maskAnimationCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public float flashAnimationValue = 1f;
    public float flashAnimationDuration = 0.45f;
    /// <summary>
    /// Peaks at 30% of the time and returns to 0: with a duration of 0.45 s the flare is brightest
    /// after about 0.135 s and is gone when the tween ends.
    /// </summary>
    public AnimationCurve flashAnimationCurve = new(new Keyframe(0f, 0f), new Keyframe(0.3f, 1f), new Keyframe(1f, 0f));
    public Camera? cameraRender;
    public float forwardAmount = 0.6f;
    public float forwardDuration = 0.8f;
    public float forwardDelay = 0.05f;
    public AnimationCurve forwardCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public float fadeInDuration = 0.5f;
    public Vector3 startCameraPosition;

    /// <summary>The material the character is drawn with (the stage's own copy).</summary>
    public Material? _characterMaterial;

    /// <summary>
    /// Start reads this to choose the first InvertMask value, so WillNotFlash also works before the
    /// material exists.
    /// </summary>
    public bool _willFlash = true;

    /// <summary>The stage's material before it is copied; the builder sets it.</summary>
    public Material? characterMaterial;

    /// <summary>The posed character, whose every renderer draws with the stage's copy of the material.</summary>
    public Transform? character;

    protected override void Awake()
    {
        if (ppVolume != null) ppVolume.Weight = 0f;
        if (cameraRender != null) startCameraPosition = cameraRender.Transform.Position;
    }

    protected override void Start()
    {
        // Without a raw image nothing is set up and _characterMaterial stays null, so
        // SetCharacterRawImage has to run before Start when the field is unassigned.
        if (characterRawImage == null) return;
        _characterMaterial = characterMaterial?.Copy();
        if (_characterMaterial == null) return;
        if (character != null)
            foreach (var r in character.GetComponentsInChildren<Renderer>(true)) r.Material = _characterMaterial;
        // Holds the mask at half its final value until the flash (1.2 gives 0.6);
        // StartFlashAnimation resets it to 0 and sweeps the full range.
        _characterMaterial.SetFloat(ShiftScaler, maskAnimationValue * 0.5f);
        SetBaseAlpha(0f);
        _characterMaterial.SetFloat(InvertMask, _willFlash ? 0f : 1f);
        Tweens.Value(0f, 1f, fadeInDuration, SetBaseAlpha).SetTarget(_characterMaterial);
        if (ppVolume != null)
        {
            // The closure captures this local, so the tween keeps writing to the same volume even
            // if the field changes.
            var volume = ppVolume;
            Tweens.Value(0f, 1f, ppVolumeTransitionDuration, w => volume.Weight = w).SetEase(ppVolumeTransitionCurve).SetTarget(volume);
        }
        UpdateOutlineSilhouetteColors();
    }

    protected override void Update()
    {
        if (alwaysUpdateColors) UpdateOutlineSilhouetteColors();
    }

    private void SetBaseAlpha(float a)
    {
        _characterMaterial?.SetFloat(BaseAlpha, a);
        if (characterRawImage != null) characterRawImage.Alpha = a;
    }

    public void SetCameraPoint(Transform point)
    {
        if (cameraRender == null) return;
        cameraRender.Transform.Position = point.Position;
        cameraRender.Transform.Rotation = point.Rotation;
        // The next flash puts the camera back at startCameraPosition, so it must move along with
        // the camera or the push would jump to the old place.
        startCameraPosition = point.Position;
    }

    public void OverrideSilhouetteColors(Color top, Color bottom)
    {
        // Stored in the fields as well, so the colours survive a call made before Start and the
        // per-frame refresh.
        topSilhouetteColor = top;
        bottomSilhouetteColor = bottom;
        UpdateOutlineSilhouetteColors();
    }

    public void WillNotFlash()
    {
        _willFlash = false;
        _characterMaterial?.SetFloat(InvertMask, 1f);
    }

    public void DoFlashAnimation() => StartFlashAnimation();

    /// <summary>The mask sweeps, the flash flares and the camera pushes forward, from the camera's start; the three tweens.</summary>
    public List<Tween> StartFlashAnimation()
    {
        if (_characterMaterial == null) return [];
        var material = _characterMaterial;
        // The material is the target of its tweens, so a second call replaces a running flash;
        // Start's alpha fade has the same target and ends here too.
        Tweens.Kill(material);
        material.SetFloat(ShiftScaler, 0f);
        material.SetFloat(FlashIntensity, 0f);
        var tweens = new List<Tween>(3);
        // InvertMask turns to 1 only when the delayed sweep begins, not when this method is
        // called.
        tweens.Add(Tweens.Value(0f, maskAnimationValue, maskAnimationDuration, v => material.SetFloat(ShiftScaler, v))
            .SetDelay(maskAnimationDelay).SetEase(maskAnimationCurve).OnStarted(() => material.SetFloat(InvertMask, 1f)).SetTarget(material));
        tweens.Add(Tweens.Value(0f, flashAnimationValue, flashAnimationDuration, v => material.SetFloat(FlashIntensity, v))
            .SetEase(flashAnimationCurve).OnStarted(() => material.SetFloat(IsFlashing, 1f)).OnCompleted(() => material.SetFloat(IsFlashing, 0f)).SetTarget(material));
        if (cameraRender != null)
        {
            var t = cameraRender.Transform;
            Tweens.Kill(t);
            // Back to the start before the end point is computed; otherwise each repeated flash
            // would push the camera another forwardAmount further.
            t.Position = startCameraPosition;
            var to = t.Position + t.Forward * forwardAmount;
            tweens.Add(Tweens.Value(t.Position, to, forwardDuration, p => t.Position = p).SetDelay(forwardDelay).SetEase(forwardCurve).SetTarget(t));
        }
        return tweens;
    }

    public void UpdateOutlineSilhouetteColors()
    {
        if (_characterMaterial == null) return;
        _characterMaterial.SetColor(TopSilhouetteColor, topSilhouetteColor);
        _characterMaterial.SetColor(BottomSilhouetteColor, bottomSilhouetteColor);
    }

    public void SetCharacterRawImage(RawImage? image)
    {
        if (image != null) characterRawImage = image;
    }
}
