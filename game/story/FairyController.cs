using System.Collections;
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Platform.Audio;

namespace Racer.Game.Story;

/// <summary>
/// The story's fairy: it appears beside the runner, hovers at its shoulder, speaks lines through the message
/// panel, casts spells for the sequences and revives the runner after a death. It reads the runner's state and
/// speed from the story runner it follows, and its revival leads on to the runner's get-up.
/// </summary>
public sealed class FairyController : StoryCreature
{
    public const float DEFAULT_DISTANCE = 0.7f;
    public const float DEFAULT_HEIGHT = 2.1f;
    public const float DEFAULT_HEIGHT_DAMPING = 6f;
    public const float DEFAULT_ROTATION_DAMPING = 3f;
    public const float DEFAULT_Y_ROTATION_OFFSET = 168f;
    public const float DEFAULT_X_ROTATION = 9f;
    public const float FAIRY_HEIGHT_ABOVE_GROUND = 1.05f;
    public const float SPECK_SCALE = 0.002f;

    public AudioClip? appearSound, fairyDustSound, fairySpellSound;
    public FairyState fairyState = FairyState.None;
    public float distance = DEFAULT_DISTANCE;
    public float height = DEFAULT_HEIGHT;
    public float heightDamping = DEFAULT_HEIGHT_DAMPING;
    public float rotationDamping = DEFAULT_ROTATION_DAMPING;
    public float yRotationOffset = DEFAULT_Y_ROTATION_OFFSET;
    public float xRotation = DEFAULT_X_ROTATION;
    public Vector3 fairyRelativePos = new(-0.6f, 2.1f, 0.7f);
    public Vector3 xOffset = new(0.6f, 0f, 0f);

    /// <summary>The emotion the fairy shows, for its look.</summary>
    public FairyEmotion emotion = FairyEmotion.Happy;

    protected override void Start()
    {
        var p = Transform.Position;
        if (Racer.Platform.Physics.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit, 15f))
            Transform.Position = new Vector3(p.X, hit.Point.Y + FAIRY_HEIGHT_ABOVE_GROUND, p.Z);
    }

    /// <summary>
    /// The fairy is the runner's companion: she finds it however far it has run from where she last left it (a level
    /// begins with her at its start, and the scenes that call her may lie a kilometre on).
    /// </summary>
    protected override float playerReach => float.PositiveInfinity;

    /// <summary>The story runner the fairy follows, read from the object <see cref="StoryCreature.getPlayer"/> returns.</summary>
    private PlayerController? runner() => getPlayer()?.GetComponent<PlayerController>();

    public void Appear(FairyEmotion fairyEmotion)
    {
        cutsceneAppear(fairyEmotion);
        positionFairy(1f);
    }

    public void cutsceneAppear(FairyEmotion fairyEmotion)
    {
        CancelInvoke(nameof(becomeNone));
        Transform.LocalScale = Vector3.One;
        emotion = fairyEmotion;
        anim?.Play(fairyEmotion == FairyEmotion.Happy ? "Hover_Happy" : "Hover_Worried");
        play(appearSound);
        fairyState = FairyState.Hover;
    }

    public void Disappear()
    {
        cutsceneDisappear();
        Invoke(nameof(becomeNone), 2.3f);
    }

    public void cutsceneDisappear()
    {
        play(appearSound);
        Transform.LocalScale = new Vector3(SPECK_SCALE);
    }

    private void becomeNone() => fairyState = FairyState.None;

    public void speak(string voiceOverID, float textDisplayDuration, bool hasVoiceOver)
    {
        DialogManager.dialogManager?.activateDisplayFairy(LocalizationManager.Instance.getText(voiceOverID), textDisplayDuration);
        if (hasVoiceOver && DialogManager.dialogManager?.getVoiceOver(voiceOverID) is { } clip) (voiceOverAudioSource ?? audioSource)?.PlayOneShot(clip);
    }

    public void CastSpell(Action? onFinish) => StartRoutine(spell(onFinish, true));

    public void pushPlayer(Action? onFinish) => StartRoutine(spell(onFinish, false));

    private IEnumerator spell(Action? onFinish, bool burst)
    {
        anim?.CrossFade("CastSpell", 0.5f);
        yield return Wait.Seconds(4f);
        if (burst) play(fairySpellSound);
        onFinish?.Invoke();
    }

    public void Arrive(float timeToArrive)
    {
        var r = getPlayer();
        if (r == null) return;
        fairyState = FairyState.Arrive;
        var speed = runner()?.getSpeed() ?? 0f;
        Transform.Position = r.TransformPoint(new Vector3(-18f, 12f, 2f * speed));
        Transform.Rotation = EulerMath.FromEuler(0f, r.EulerAngles.Y + 90f, 0f);
        StartRoutine(flight(timeToArrive, fairyRelativePos, 180f, null, true));
    }

    public IEnumerator goHere(float timeToArrive, Vector3 desiredPosition, Action? onFinish)
    {
        fairyState = FairyState.Arrive;
        return flight(timeToArrive, desiredPosition, 0f, onFinish, false);
    }

    private IEnumerator flight(float timeToArrive, Vector3 target, float headingOffset, Action? onFinish, bool hoverAtEnd) =>
        HoverPlacement.flight(Transform, getPlayer, timeToArrive, target, headingOffset, () =>
        {
            if (hoverAtEnd) fairyState = FairyState.Hover;
            onFinish?.Invoke();
        });

    /// <summary>The plain revival: at the runner's side, the dust, then the runner gets up.</summary>
    public void revivePlayer()
    {
        placeForRevival();
        anim?.Play("Revive");
        scheduleRevive(0f);
    }

    public void speakToPlayerPart1()
    {
        placeForRevival();
        anim?.Play("Hover_Worried");
        StartRoutine(bigFallSpeech());
    }

    private IEnumerator bigFallSpeech()
    {
        yield return Wait.Seconds(2.5f);
        speak("FAIRY_BIG_FALL", 5.5f, false);
        yield return Wait.Seconds(7f);
        speak("FAIRY_VOLCANO_DOOM", 5.25f, false);
        yield return Wait.Seconds(5.75f);
        anim?.Play("Revive");
        scheduleRevive(0f);
    }

    private void scheduleRevive(float delay)
    {
        Invoke(nameof(sprinkleFairyDustStart), delay + 1.64f);
        Invoke(nameof(continueResurection), delay + 4.16f);
    }

    private void placeForRevival()
    {
        var r = getPlayer();
        if (r == null) return;
        Transform.LocalScale = Vector3.One;
        Transform.Position = r.TransformPoint(new Vector3(0.3f, 0.5f, 1f));
        Transform.Rotation = EulerMath.FromEuler(0f, r.EulerAngles.Y + 205f, 0f);
    }

    public void sprinkleFairyDustStart() => play(fairyDustSound);

    public void sprinkleFairyDustStop() { }

    /// <summary>The end of the revival: the runner gets up (nothing else leads to its get-up).</summary>
    public void continueResurection() => runner()?.resurrectMiddle();

    public void setYRotationOffset(float offset) => yRotationOffset = offset;

    public void resetYRotationOffset() => yRotationOffset = DEFAULT_Y_ROTATION_OFFSET;

    public void setFairyState(FairyState state) => fairyState = state;

    protected override void LateUpdate()
    {
        var state = GameManager.Instance.getGameState();
        if (fairyState != FairyState.Hover || state is not (GameState.Normal or GameState.Checkpoint)) return;
        if (runner() is not { } r || r.getCharacterState() == PlayerCharacterState.Dying) return;
        positionFairy(GameTime.DeltaTime);
    }

    /// <summary>One step of the hover placement: ahead of the runner, above it and to its left, facing back at it.</summary>
    public void positionFairy() => positionFairy(GameTime.DeltaTime);

    private void positionFairy(float dt)
    {
        if (getPlayer() is { } r) HoverPlacement.step(Transform, r, distance, height, heightDamping, rotationDamping, yRotationOffset, xRotation, xOffset, dt);
    }

    private void play(AudioClip? clip)
    {
        if (clip != null) audioSource?.PlayOneShot(clip);
    }
}
