using System.Collections;
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Platform.Animation;
using Racer.Platform.Audio;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;

namespace Racer.Game.Story;

/// <summary>
/// The story's villain. The scripted scenes make her float down, speak, cast and float away (they play her clips
/// themselves); this component gives them her lines, the darkening of the lights around her, her walk and her
/// vanishing. Her light list holds every light near her when the level starts, and the sun. The renderer adds
/// only the four point lights nearest the camera to the sun, so the list dims every light's intensity, drawn or
/// not: whichever four are drawn as the camera moves on show the dimmed value, and the sun darkens the rest.
/// </summary>
public sealed class DarkQueenController : Behaviour
{
    public const float MAX_DISTANCE_LIGHT_AFFECTED = 180f;
    public const string STAFF_LIGHT = "Staff Light";
    public const float DISAPPEAR_SCALE = 0.002f;

    public const string ARRIVE_CLIP = "DarkQueen_Arrive";
    public const string LAND_CLIP = "DarkQueen_Land";
    public const string IDLE_CLIP = "DarkQueen_Idle";
    public const string SPELL_CLIP = "DarkQueen_SpellCast";
    public const string LEAVE_CLIP = "DarkQueen_Leave";

    public enum LightStatus
    {
        isNormal = 0,
        isFadingOut = 1,
        isFadingIn = 2,
        isFaded = 3,
    }

    public sealed class LightData(Light aLight, float originalIntensity)
    {
        public Light aLight = aLight;
        public float originalIntensity = originalIntensity;
        public LightStatus lightStatus = LightStatus.isNormal;
    }

    public ParticleSystem? floatDownFx;
    public ParticleSystem? spellFx;
    public AudioSource? voiceOverAudioSource;
    public AudioClip? spellSound;
    public PlayerController? playerController;
    public DarkQueenState darkQueenState = DarkQueenState.None;
    public Vector3 forward;
    public float speed = 6f;
    public CharacterController? controller;
    public readonly List<LightData> listOfLights = new(30);

    /// <summary>Her clips, played by the scenes.</summary>
    public AnimationPlayer? anim;

    /// <summary>The source her spell sound plays on.</summary>
    public AudioSource? audioSource;

    protected override void Awake()
    {
        controller = GetComponent<CharacterController>();
        anim ??= GetComponent<AnimationPlayer>();
        audioSource ??= GetComponent<AudioSource>();
    }

    private bool lightsListed;

    protected override void Start()
    {
        if (!lightsListed) buildLightList();
    }

    /// <summary>Every active light within reach of her but her staff's, then the sun's, each at its present intensity.</summary>
    public void buildLightList()
    {
        lightsListed = true;
        listOfLights.Clear();
        var here = Transform.Position;
        foreach (var light in FindObjectsOfType<Light>())
        {
            if (!light.IsActiveAndEnabled || light.GameObject.Name == STAFF_LIGHT) continue;
            if (Vector3.Distance(light.Transform.Position, here) < MAX_DISTANCE_LIGHT_AFFECTED) listOfLights.Add(new LightData(light, light.Intensity));
        }
        if (GameObject.FindWithTag("Sunlight")?.GetComponent<Light>() is { } sun) listOfLights.Add(new LightData(sun, sun.Intensity));
    }

    public void dimLights(float duration, float finalIntensity)
    {
        // A queen kept hidden since the level started lists her lights when she first dims them.
        if (!lightsListed) buildLightList();
        foreach (var record in listOfLights)
            if (record.lightStatus == LightStatus.isNormal) StartRoutine(fadeOutLight(record, duration, finalIntensity));
    }

    public void brightenLights(float duration)
    {
        foreach (var record in listOfLights)
            if (record.lightStatus == LightStatus.isFaded) StartRoutine(fadeInLight(record, duration));
    }

    public IEnumerator fadeOutLight(LightData ld, float duration, float endIntensity)
    {
        ld.lightStatus = LightStatus.isFadingOut;
        var start = ld.originalIntensity;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += GameTime.FixedDeltaTime;
            ld.aLight.Intensity = float.Lerp(start, endIntensity, Math.Min(1f, elapsed / duration));
            yield return Wait.FixedStep;
        }
        ld.aLight.Intensity = endIntensity;
        ld.lightStatus = LightStatus.isFaded;
    }

    public IEnumerator fadeInLight(LightData ld, float duration)
    {
        ld.lightStatus = LightStatus.isFadingIn;
        var start = ld.aLight.Intensity;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += GameTime.FixedDeltaTime;
            ld.aLight.Intensity = float.Lerp(start, ld.originalIntensity, Math.Min(1f, elapsed / duration));
            yield return Wait.FixedStep;
        }
        ld.aLight.Intensity = ld.originalIntensity;
        ld.lightStatus = LightStatus.isNormal;
    }

    public void walk(bool enable) => darkQueenState = enable ? DarkQueenState.Walk : DarkQueenState.None;

    protected override void LateUpdate()
    {
        if (darkQueenState != DarkQueenState.Walk) return;
        if (GameManager.Instance.getGameState() is not (GameState.Normal or GameState.Checkpoint)) return;
        playerController ??= GameObject.FindWithTag("Player")?.GetComponent<PlayerController>();
        if (playerController != null && playerController.getCharacterState() == PlayerCharacterState.Dying) return;
        forward = Transform.Forward * speed * GameTime.DeltaTime;
        if (controller != null) controller.Move(forward);
        else Transform.Position += forward;
    }

    public void Disappear()
    {
        Transform.LocalScale = new Vector3(DISAPPEAR_SCALE);
        GameObject.SetActive(false);
        darkQueenState = DarkQueenState.None;
    }

    public void speak(string voiceOverID, float textDisplayDuration, bool hasVoiceOver)
    {
        var dialog = DialogManager.dialogManager;
        dialog?.activateDisplayDarkQueen(LocalizationManager.Instance.getText(voiceOverID), textDisplayDuration);
        if (hasVoiceOver && dialog?.getVoiceOver(voiceOverID) is { } clip) voiceOverAudioSource?.PlayOneShot(clip);
    }

    public void speak(StoryLine line) => speak(line.key, line.duration, line.voice);
}
