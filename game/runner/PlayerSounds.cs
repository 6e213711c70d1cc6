/*
 * Plays a runner's sounds through one AudioSource, in two ways. playSound takes over the source's
 * own clip, which suits loops and the dying sound, while OneShot lays a short sound over it. Awake
 * loads the clips and sets the mixer group, and Start makes the local person's runner 2D.
 * groundTypeChanged picks the footstep pair that later animation events play, so the events
 * themselves need not know the ground. Without a source or a clip, one-shots are silently skipped.
 */
using Racer.Platform.Audio;

namespace Racer.Game.Runner;

/// <summary>
/// The runner's sounds through its one audio source: a looping sound (slide, zipline, a card's sound) plays
/// until another sound or a stop replaces it, while one-shots mix over it. Footsteps follow the ground last
/// touched ("Water" and "Snow" have their own). The local person's runner is heard in 2D, the others from where
/// they run. Every client plays its own copy's sounds; nothing goes over the network.
/// </summary>
public sealed class PlayerSounds : Behaviour
{
    public const string CLIP_FOLDER = "Audio/Runner/";
    public const string MIXER = "Audio/Mixers/WorldEffects";
    public const string MIXER_GROUP = "World";
    public const string DEFAULT_GROUND = "Normal";

    public AudioClip? slidingSound;
    public AudioClip? jumpingSound;
    public AudioClip? doubleJumpingSound;
    public AudioClip? sideMoveSound;
    public AudioClip? landGroundSound;
    public AudioClip? landWaterSound;
    public AudioClip? ziplineSound;
    public AudioClip? hackingSound;
    public AudioClip? gettingHackedSound;
    public AudioClip? dyingSound;
    public AudioClip? punchSound;
    public AudioClip? footstepLeftSound;
    public AudioClip? footstepRightSound;
    public AudioClip? footstepWaterSound;
    public AudioClip? snowFootstepLeftSound;
    public AudioClip? snowFootstepRightSound;
    /// <summary>
    /// The pair in use for the present ground, chosen by groundTypeChanged. The footstep events
    /// play these and not the clips above.
    /// </summary>
    public AudioClip? leftFootstep;
    public AudioClip? rightFootstep;
    public AudioSource? audioSource;
    public string groundType = DEFAULT_GROUND;

    private PlayerControl? _control;

    protected override void Awake()
    {
        audioSource = GetComponent<AudioSource>();
        _control = GetComponent<PlayerControl>();
        // Only clips that are still null are loaded, so one assigned beforehand wins over the file
        // of that name.
        slidingSound ??= Clip("Slide");
        jumpingSound ??= Clip("Jump");
        doubleJumpingSound ??= Clip("DoubleJump");
        sideMoveSound ??= Clip("SideMove");
        landGroundSound ??= Clip("LandGround");
        landWaterSound ??= Clip("LandWater");
        ziplineSound ??= Clip("Zipline");
        hackingSound ??= Clip("Hacking");
        gettingHackedSound ??= Clip("GettingHacked");
        dyingSound ??= Clip("Dying");
        punchSound ??= Clip("Punch");
        footstepLeftSound ??= Clip("FootstepLeft");
        footstepRightSound ??= Clip("FootstepRight");
        footstepWaterSound ??= Clip("FootstepWater");
        snowFootstepLeftSound ??= Clip("SnowLeft");
        snowFootstepRightSound ??= Clip("SnowRight");
        // Has to follow the loading above, as it copies the normal footsteps for a runner whose
        // ground has not been reported yet.
        leftFootstep ??= footstepLeftSound;
        rightFootstep ??= footstepRightSound;
        // A group already set on the source is kept. If the mixer does not load, the source is
        // left without a group and still plays.
        if (audioSource != null && audioSource.OutputAudioMixerGroup == null) audioSource.OutputAudioMixerGroup = WorldGroup();
    }

    protected override void Start()
    {
        if (_control != null && _control.isLocalHuman) SetAudio2D();
    }

    /// <summary>A runner clip of data/Audio/Runner; a missing one is logged and the sound is left out.</summary>
    private static AudioClip? Clip(string name)
    {
        // Only failures of reading or parsing the data are turned into null; other exceptions pass
        // through to the caller.
        try
        {
            return AudioClip.Load(CLIP_FOLDER + name);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or DataAssetException or FormatException)
        {
            Log.Warn($"Runner sound '{CLIP_FOLDER}{name}' does not load: {e.Message}");
            return null;
        }
    }

    private static AudioMixerGroup? WorldGroup()
    {
        try
        {
            return AudioMixer.Load(MIXER).FindGroup(MIXER_GROUP);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or DataAssetException or FormatException)
        {
            Log.Warn($"Runner sounds play without their mixer: {e.Message}");
            return null;
        }
    }

    /// <summary>Plays <paramref name="soundToPlay"/> as the source's own sound, replacing whatever it played.</summary>
    public void playSound(AudioClip? soundToPlay, bool isLooping)
    {
        if (audioSource == null) return;
        // The clip is assigned without a null check, so a missing sound still displaces the one
        // before it.
        audioSource.Clip = soundToPlay;
        audioSource.Loop = isLooping;
        audioSource.Play();
    }

    public void stopAudioSource() => audioSource?.Stop();

    /// <summary>
    /// Leaves the source's clip and loop setting alone, so a slide or zipline loop carries on
    /// underneath.
    /// </summary>
    private void OneShot(AudioClip? clip, float volume = 1f)
    {
        if (clip != null) audioSource?.PlayOneShot(clip, volume);
    }

    public void playSideMoveSound() => OneShot(sideMoveSound);

    /// <summary>
    /// Uses the source's own clip and not a one-shot, so a slide or zipline loop ends with the
    /// death.
    /// </summary>
    public void playDyingSound() => playSound(dyingSound, false);

    public void playCollisionSounds(AudioClip? collisionSound) => OneShot(collisionSound, 1f);

    public void playJumpingSound(bool isDoubleJump) => OneShot(isDoubleJump ? doubleJumpingSound : jumpingSound, 1f);

    public void playZiplineSound() => playSound(ziplineSound, true);

    public void PlayHackingSound() => OneShot(hackingSound);

    public void PlayGettingHackedSound() => OneShot(gettingHackedSound);

    /// <summary>Heard the same from everywhere: the local person's own runner.</summary>
    public void SetAudio2D()
    {
        if (audioSource != null) audioSource.SpatialBlend = 0f;
    }

    /// <summary>
    /// The names are matched exactly, including case, and any other ground gets the normal
    /// footsteps. Water has one clip for both feet. A change is heard from the next footstep on.
    /// </summary>
    public void groundTypeChanged(string newGroundType)
    {
        groundType = newGroundType;
        switch (newGroundType)
        {
            case "Water":
                leftFootstep = rightFootstep = footstepWaterSound;
                break;
            case "Snow":
                leftFootstep = snowFootstepLeftSound;
                rightFootstep = snowFootstepRightSound;
                break;
            default:
                leftFootstep = footstepLeftSound;
                rightFootstep = footstepRightSound;
                break;
        }
    }

    // ---------------------------------------------------------------- animation events

    public void Footstep_left() => OneShot(leftFootstep, 0.12f);

    public void Footstep_right() => OneShot(rightFootstep, 0.12f);

    /// <summary>
    /// The same clips as in the run, but at full volume instead of 0.12.
    /// </summary>
    public void Win_footstep_left() => OneShot(leftFootstep, 1f);

    public void Win_footstep_right() => OneShot(rightFootstep, 1f);

    /// <summary>
    /// Borrows the left footstep, so the knees sound like the ground the runner is on.
    /// </summary>
    public void Lose_knees_hit_ground() => OneShot(leftFootstep, 0.8f);

    /// <summary>
    /// Only water has its own landing sound; snow shares the normal one, unlike its footsteps.
    /// </summary>
    public void Land_sound() => OneShot(groundType == "Water" ? landWaterSound : landGroundSound, 0.5f);

    public void Slide_sound_start()
    {
        // The slide's animation event can still arrive while the runner is dying, and its loop
        // would then replace the dying sound on the source.
        if (_control != null && _control.getCharacterState() == PlayerCharacterState.Dying) return;
        playSound(slidingSound, true);
    }

    /// <summary>
    /// Stops the source whatever clip it holds, without checking that it is the slide.
    /// </summary>
    public void Slide_sound_stop() => stopAudioSource();

    /// <summary>
    /// Plays the dying clip as a one-shot, so unlike playDyingSound it does not replace the
    /// source's own sound.
    /// </summary>
    public void fall_forward_belly_hits_ground() => OneShot(dyingSound);

    public void punch_ground() => OneShot(punchSound);

    public void Idle_Completed()
    {
    }
}
