using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Platform.Audio;

namespace Racer.Game.Presentation;

/// <summary>
/// The hero voice-over catalogue: lookups by hero, kind, card and id; the clips of a hero (or of one
/// taunt) loaded on demand through the asset loader and released again; and the local player's taunt.
/// Exists once and survives scene loads; a later copy destroys its object as it wakes.
/// </summary>
public sealed class VoiceOverManager : SingletonBehaviour<VoiceOverManager>, IVoiceOverClips<AudioClip>, IVoiceOvers
{
    /// <summary>The asset; the scene sets it before the component wakes.</summary>
    public VoiceOversData voiceOversData = new();

    public List<VoiceOversData.VoiceOverData> voiceOverList = [];

    /// <summary>The local person's runner, once its looks are set up.</summary>
    public Transform? player;

    /// <summary>The heroes whose clips were asked for, once per request.</summary>
    public readonly List<HeroName> heroListVoiceLoaded = [];

    protected override void AwakeSingle() => voiceOverList = voiceOversData.voiceOverList;

    public List<VoiceOversData.VoiceOverData> getHeroVoiceOverList(HeroName hero) => voiceOverList.FindAll(v => v.heroName == hero);

    public List<VoiceOversData.VoiceOverData> getAllTaunts() => voiceOverList.FindAll(v => v.type == VoiceOverType.VO_Taunt);

    public List<VoiceOversData.VoiceOverData> getHeroTaunts(HeroName hero) => voiceOverList.FindAll(v => v.heroName == hero && v.type == VoiceOverType.VO_Taunt);

    /// <summary>One of the hero's taunts, defaults included; none when it has none.</summary>
    public VoiceOversData.VoiceOverData? getRandomHeroTaunt(HeroName hero)
    {
        var taunts = getHeroTaunts(hero);
        return taunts.Count == 0 ? null : taunts[SharedRandom.Range(0, taunts.Count)];
    }

    /// <summary>The id of one of the hero's taunts that are not defaults (a single one without a draw); 0 when there is none.</summary>
    public int getRandomTaunt(HeroName hero, RandomGenerator? random = null)
    {
        var taunts = getHeroTaunts(hero).FindAll(v => !v.isDefaultTaunt);
        return taunts.Count switch
        {
            0 => 0,
            1 => taunts[0].uniqueId,
            _ => taunts[(random ?? SharedRandom.Generator).Range(0, taunts.Count)].uniqueId,
        };
    }

    /// <summary>The loaded clip of the hero's taunt with that id; none when there is no such taunt or it is not loaded.</summary>
    public AudioClip? getTauntClip(HeroName hero, int uniqueId) =>
        voiceOverList.Find(v => v.heroName == hero && v.type == VoiceOverType.VO_Taunt && v.uniqueId == uniqueId)?.clipAudio;

    public bool doesVoiceLineExist(int uniqueId) => voiceOverList.Exists(v => v.uniqueId == uniqueId);

    /// <summary>Asks the asset loader for all the hero's clips; they arrive through <see cref="SetVoiceList"/>.</summary>
    public void LoadVoiceSoundHero(HeroName hero)
    {
        heroListVoiceLoaded.Add(hero);
        ReferencedAssetsManager.Instance?.LoadSoundHero(getHeroVoiceOverList(hero).Select(static v => v.clip), hero, this);
    }

    /// <summary>Asks the asset loader for one of the hero's taunts; it arrives through <see cref="SetOneVoice"/>.</summary>
    public void LoadOneVoiceSoundHero(HeroName hero, int uniqueId)
    {
        heroListVoiceLoaded.Add(hero);
        var taunt = getHeroTaunts(hero).Find(v => v.uniqueId == uniqueId);
        if (taunt == null) return;
        ReferencedAssetsManager.Instance?.LoadOneSound(hero, taunt.clip, uniqueId, this);
    }

    /// <summary>The hero's records, in catalogue order, take the clips in list order (as many as there are).</summary>
    public void SetVoiceList(IReadOnlyList<AudioClip> clips, HeroName heroName)
    {
        var records = getHeroVoiceOverList(heroName);
        for (var i = 0; i < records.Count && i < clips.Count; i++)
        {
            records[i].clipAudio = clips[i];
            clips[i].LoadAudioData();
        }
    }

    /// <summary>Every record of the hero with that id takes the clip.</summary>
    public void SetOneVoice(AudioClip clip, HeroName heroName, int uniqueId)
    {
        foreach (var record in voiceOverList)
        {
            if (record.heroName != heroName || record.uniqueId != uniqueId) continue;
            record.clipAudio = clip;
            clip.LoadAudioData();
        }
    }

    /// <summary>Clears the clips of all the hero's records, forgets one request and releases the hero's loaded list.</summary>
    public void UnloadVoiceSoundHero(HeroName hero)
    {
        ClearClips(hero);
        heroListVoiceLoaded.Remove(hero);
        ReferencedAssetsManager.Instance?.UnloadHeroVoiceOverAsset(hero);
    }

    /// <summary>Clears the clips of every requested hero and releases every held voice load.</summary>
    public void UnloadAllVoiceSound()
    {
        foreach (var hero in heroListVoiceLoaded) ClearClips(hero);
        heroListVoiceLoaded.Clear();
        ReferencedAssetsManager.Instance?.UnloadAllVoiceOverAsset();
    }

    private void ClearClips(HeroName hero)
    {
        foreach (var record in voiceOverList)
        {
            if (record.heroName != hero || record.clipAudio == null) continue;
            record.clipAudio.UnloadAudioData();
            record.clipAudio = null;
        }
    }

    public void registerLocalPlayer(Transform runner) => player = runner;

    /// <summary>
    /// The registered runner plays the taunt equipped for the player's selected hero; nothing without a
    /// runner, or when that hero has no equipped line.
    /// </summary>
    public void playTaunt()
    {
        var gm = GameManager.Instance;
        if (gm.playerProfile is not { } profile || gm.playerVoiceLines is not { } lines) return;
        var hero = HeroManager.Instance?.getHeroCharacterByName(profile.selectedHeroName)?.name ?? profile.selectedHeroName;
        var id = lines.getEquippedVoiceLineIdForHero(hero);
        var taunt = voiceOverList.Find(v => v.type == VoiceOverType.VO_Taunt && v.uniqueId == id);
        if (taunt == null || player == null) return;
        player.GameObject.GetComponent<PlayerVoiceOvers>()?.playTaunt(taunt);
    }
}
