using Racer.Platform.Audio;

namespace Racer.Game.Core;

/// <summary>
/// The voice-over catalogue and its clips, as the records, screens and runners below the presentation use
/// them; the voice-over manager implements it. <see cref="Instance"/> is null while no manager is live.
/// </summary>
public interface IVoiceOvers
{
    /// <summary>The live voice-over manager, or null.</summary>
    static IVoiceOvers? Instance => SingleInstanceOf<IVoiceOvers>.Current;

    List<VoiceOversData.VoiceOverData> getAllTaunts();

    /// <summary>One of the hero's taunts, defaults included; none when it has none.</summary>
    VoiceOversData.VoiceOverData? getRandomHeroTaunt(HeroName hero);

    /// <summary>The id of one of the hero's taunts that are not defaults; 0 when there is none.</summary>
    int getRandomTaunt(HeroName hero, RandomGenerator? random = null);

    /// <summary>The loaded clip of the hero's taunt with that id; none when there is no such taunt or it is not loaded.</summary>
    AudioClip? getTauntClip(HeroName hero, int uniqueId);

    bool doesVoiceLineExist(int uniqueId);

    /// <summary>Asks for all the hero's clips.</summary>
    void LoadVoiceSoundHero(HeroName hero);

    /// <summary>Asks for the clip of one line of the hero.</summary>
    void LoadOneVoiceSoundHero(HeroName hero, int uniqueId);

    void UnloadVoiceSoundHero(HeroName hero);

    void UnloadAllVoiceSound();
}
