using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Runner;
using Racer.Platform.Audio;
using Racer.Platform.Mathematics;
using Racer.Platform.Net;

namespace Racer.Game.Presentation;

/// <summary>
/// A race runner's voice: plays its hero's voice-overs when race events ask for them (never over another line),
/// announces card casts to every client and sends taunts to the other players. The local person's runner is heard
/// flat at full volume; every other runner, bots included, positional and quiet. A taunt from another player is
/// taken only from the runner's owner (the master for a bot), only as a taunt of the runner's own hero, and at
/// most once every 5 s.
/// </summary>
public sealed class PlayerVoiceOvers : NetworkBehaviour, IRunnerVoice
{
    public const float OTHER_RUNNER_VOLUME = 0.15f;
    public const float TAUNT_COOLDOWN = 5f;

    public AudioSource? voiceOverAudioSource;
    public List<VoiceOversData.VoiceOverData> voiceOverList = [];

    /// <summary>The lip-sync head of the hero's model, when it has one.</summary>
    public LipSync? lipSyncHead;

    /// <summary>The id of the last taunt played; −1 before any.</summary>
    public int lastTauntId = -1;

    /// <summary>The last line played, for the developer's eye and the tests.</summary>
    public VoiceOversData.VoiceOverData? lastLine;

    private HeroName? hero;
    private float _lastTauntHeard = float.NegativeInfinity;

    protected override void Start()
    {
        if (voiceOverAudioSource == null) return;
        var control = GetComponent<PlayerControl>();
        var localPerson = IsMine && control is { playerAI: null };
        voiceOverAudioSource.SpatialBlend = localPerson ? 0f : 1f;
        voiceOverAudioSource.Volume = localPerson ? 1f : OTHER_RUNNER_VOLUME;
    }

    /// <summary>Takes the hero's records from the catalogue and asks for their clips.</summary>
    public void initializeVoiceOvers(HeroName heroName)
    {
        hero = heroName;
        if (VoiceOverManager.Instance is not { } catalogue) return;
        voiceOverList = catalogue.getHeroVoiceOverList(heroName);
        if (!catalogue.heroListVoiceLoaded.Contains(heroName)) catalogue.LoadVoiceSoundHero(heroName);
    }

    /// <summary>The hero of the runner, once its looks know it; the records are taken then.</summary>
    private void EnsureVoice()
    {
        if (hero != null) return;
        var visuals = GetComponent<PlayerVisuals>();
        var name = visuals?.botHero?.name ?? visuals?.selectedHero?.name;
        if (name is { } h) initializeVoiceOvers(h);
    }

    public void setLipSyncComponent(LipSync? head) => lipSyncHead = head;

    public void playVoiceOver(VoiceOverType type, CardName card)
    {
        EnsureVoice();
        if (voiceOverAudioSource is { IsPlaying: true }) return;
        var count = 0;
        foreach (var v in voiceOverList)
            if (v.type == type && v.cardName == card) count++;
        if (count == 0) return;
        var pick = count == 1 ? 0 : LocalRandom.Range(0, count);
        foreach (var v in voiceOverList)
        {
            if (v.type != type || v.cardName != card) continue;
            if (pick-- > 0) continue;
            lastLine = v;
            playVO(v.clipAudio);
            return;
        }
    }

    public void playVO(AudioClip? clip)
    {
        if (clip == null || voiceOverAudioSource == null) return;
        if (lipSyncHead != null)
        {
            lipSyncHead.Source = voiceOverAudioSource;
            lipSyncHead.Play(clip);
            return;
        }
        voiceOverAudioSource.Clip = clip;
        voiceOverAudioSource.Play();
    }

    public bool isSpellVoiceOverAvailable(CardName card, bool playOnActivationOnly)
    {
        EnsureVoice();
        return voiceOverList.Exists(v => v.type == VoiceOverType.VO_Casting_Spell && v.cardName == card && v.playOnActivationOnly == playOnActivationOnly);
    }

    /// <summary>Sends the cast's line to every client (each plays it through the runner's spell, which checks the sender).</summary>
    public void announceCardVoiceOver(int card, bool playOnActivationOnly)
    {
        if (!Enum.IsDefined((CardName)card) || !isSpellVoiceOverAvailable((CardName)card, playOnActivationOnly)) return;
        if (View is { } view && Client.InRoom) view.Rpc(CallNames.ActivateCardVoiceOver, RpcTarget.All, card, !playOnActivationOnly);
        else playCardVoiceOver(card, !playOnActivationOnly);
    }

    public void playCardVoiceOver(int card, bool onHit)
    {
        if (Enum.IsDefined((CardName)card) && isSpellVoiceOverAvailable((CardName)card, !onHit)) playVoiceOver(VoiceOverType.VO_Casting_Spell, (CardName)card);
    }

    public void playRaceVoice(RaceVoiceLine line) => playVoiceOver(line switch
    {
        RaceVoiceLine.TookLead => VoiceOverType.VO_Took_Lead,
        RaceVoiceLine.Win => VoiceOverType.VO_Win,
        RaceVoiceLine.Stumble => VoiceOverType.VO_Stumble,
        RaceVoiceLine.Zipline => VoiceOverType.VO_Zipline,
        RaceVoiceLine.Resurrect => VoiceOverType.VO_Resurrect,
        _ => VoiceOverType.VO_COOP_PARTNER_DIED,
    }, CardName.None);

    /// <summary>Plays the taunt at once (even over another line) and sends it to the other players.</summary>
    public void playTaunt(VoiceOversData.VoiceOverData taunt)
    {
        lastTauntId = taunt.uniqueId;
        lastLine = taunt;
        playVO(taunt.clipAudio);
        if (View is { } view && Client.InRoom) view.Rpc(nameof(playTauntRPC), RpcTarget.Others, taunt.uniqueId);
    }

    [RemoteCall(RemoteSender.Owner)]
    private void playTauntRPC(int uniqueId) => tauntHeard(uniqueId);

    /// <summary>A taunt from the runner's owner; false when it is not a taunt of this runner's hero or comes within the cooldown.</summary>
    public bool tauntHeard(int uniqueId)
    {
        if (GameTime.Time - _lastTauntHeard < TAUNT_COOLDOWN) return false;
        EnsureVoice();
        var taunt = VoiceOverManager.Instance?.getAllTaunts().Find(v => v.uniqueId == uniqueId && (hero == null || v.heroName == hero));
        if (taunt == null) return false;
        _lastTauntHeard = GameTime.Time;
        lastTauntId = uniqueId;
        lastLine = taunt;
        playVO(taunt.clipAudio);
        return true;
    }

    public void stopAudioSource()
    {
        lipSyncHead?.Stop();
        voiceOverAudioSource?.Stop();
    }

    public void setPitch(float pitch)
    {
        if (voiceOverAudioSource != null) voiceOverAudioSource.Pitch = pitch;
    }

    public float getPitch() => voiceOverAudioSource?.Pitch ?? 1f;

    public void resetPitch() => setPitch(1f);

    public bool IsVoiceOverSupported() => true;

    /// <summary>Adds a voice to a runner: its own source on the voices mixer, heard over 60 m around it.</summary>
    public static PlayerVoiceOvers AddTo(GameObject runner)
    {
        var go = new GameObject("Voice");
        go.Transform.SetParent(runner.Transform, false);
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.MaxDistance = 60f;
        source.RolloffMode = AudioRolloffMode.Linear;
        try
        {
            source.OutputAudioMixerGroup = AudioMixer.Load(WorldSoundManager.DialogMixerPath).FindGroup("Dialog");
        }
        catch (Exception e) when (e is IOException or FormatException or InvalidDataException)
        {
            Log.Warn($"The voices' mixer could not be loaded ({e.Message}).");
        }
        var voice = runner.AddComponent<PlayerVoiceOvers>();
        voice.voiceOverAudioSource = source;
        return voice;
    }
}
