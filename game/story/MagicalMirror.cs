using Racer.Platform.Animation;
using Racer.Platform.Audio;
using Racer.Platform.Input;
using Racer.Platform.Rendering;
using Racer.Platform.Tween;
using Racer.Platform.Ui;

namespace Racer.Game.Story;

/// <summary>
/// A magic mirror: once a scene arms it, a tap on its surface fades a far scene in inside it, holds it and fades it
/// out again, then tells the scene that the vision has ended. It shows its vision once.
/// </summary>
public sealed class MagicalMirror : Behaviour
{
    public const string SURFACE_NAME = "Mirror Far Scene";

    public float fadeInDuration = 5f, fadeOutDuration = 5f, remainFadedDuration = 5f;
    public ParticleSystem? sparkle;
    public Animator? steel_broken_door;

    /// <summary>The far scene the vision shows (the owning scene's remote scene).</summary>
    public GameObject? remoteScene;

    /// <summary>Told when the vision has faded out again.</summary>
    public Action? visionEnded;
    public bool hasTriggered;
    public bool allowPlayerActivation;
    public Material? mirrorFarSceneMaterial;

    /// <summary>What a tap is tested against: the pointer raycaster of the main camera.</summary>
    public IPointerRaycaster? raycaster;

    protected override void Awake()
    {
        mirrorFarSceneMaterial = GetComponent<MeshRenderer>()?.Material;
        if (mirrorFarSceneMaterial != null)
        {
            var c = mirrorFarSceneMaterial.Color;
            mirrorFarSceneMaterial.Color = new Color(c.R, c.G, c.B, 0f);
        }
    }

    public void allowActivation() => allowPlayerActivation = true;

    protected override void Update()
    {
        if (!allowPlayerActivation || hasTriggered) return;
        if (Input.TouchCount > 0 && Input.GetTouch(0) is { TapCount: 1, Phase: TouchPhase.Ended } touch) GetHit(touch.Position);
        else if (Input.GetMouseButtonUp(0)) MouseButtonUp(0);
    }

    public void MouseButtonUp(int button) => GetHit(new Vector2(Input.MousePosition.X, Input.MousePosition.Y));

    /// <summary>A tap at a window point: the vision starts when the first thing under it is the mirror's far-scene surface.</summary>
    public void GetHit(Vector2 touchPosition)
    {
        if (!allowPlayerActivation || hasTriggered) return;
        var caster = raycaster ?? Camera.Main?.GetComponent<Racer.Platform.Physics.PhysicsRaycaster>();
        if (caster == null || !caster.Raycast(touchPosition, out var hit) || hit.GameObject?.Name != SURFACE_NAME) return;
        startVision();
    }

    private void startVision()
    {
        hasTriggered = true;
        remoteScene?.SetActive(true);
        sparkle?.Play();
        GetComponent<AudioSource>()?.Play();
        if (steel_broken_door != null) InvokeRepeating(nameof(shudder), 0.3f, 1.7f);
        if (mirrorFarSceneMaterial == null)
        {
            fadedIn();
            return;
        }
        mirrorFarSceneMaterial.TweenColor(withAlpha(1f), fadeInDuration).SetTarget(this).OnCompleted(fadedIn);
    }

    public void shudder() => steel_broken_door?.Play("Shudder");

    private void fadedIn()
    {
        CancelInvoke(nameof(shudder));
        if (mirrorFarSceneMaterial == null)
        {
            visionEnded?.Invoke();
            return;
        }
        mirrorFarSceneMaterial.TweenColor(withAlpha(0f), fadeOutDuration).SetDelay(remainFadedDuration).SetTarget(this).OnCompleted(() => visionEnded?.Invoke());
    }

    private Color withAlpha(float a)
    {
        var c = mirrorFarSceneMaterial!.Color;
        return new Color(c.R, c.G, c.B, a);
    }

    protected override void OnDestroy() => Tweens.Kill(this);
}
