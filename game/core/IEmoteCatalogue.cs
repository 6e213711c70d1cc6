using Racer.Platform.Animation;

namespace Racer.Game.Core;

/// <summary>
/// The emote catalogue's lists, as the records, the economy and the profile screen read them; the emote manager
/// implements it. <see cref="Instance"/> is null while no manager is live.
/// </summary>
public interface IEmoteCatalogue
{
    /// <summary>The live emote manager, or null.</summary>
    static IEmoteCatalogue? Instance => SingleInstanceOf<IEmoteCatalogue>.Current;

    /// <summary>The emote's name in the chosen language ("Joshua: Happy").</summary>
    static string LocalizedName(EmoteName name) => LocalizationManager.Instance.getText("EMOTE_NAME_" + name);

    List<EmotesData.EmoteData> getEmotes();

    /// <summary>The emote with that id; none for NOT_SET and numbers no emote has.</summary>
    EmotesData.EmoteData? getEmoteByName(EmoteName name);

    List<EmotesData.EmoteData> getEmoteCollection(EmoteCollection collection);

    /// <summary>The catalogue emote of each of the player's equipped emotes, element i the emote of slot i.</summary>
    List<EmotesData.EmoteData> GetEmoteDatasEquipped();

    /// <summary>Points <paramref name="view"/> at the emote, in colour, and plays its animation with that suffix.</summary>
    void ShowEmote(SkeletonAnimation view, EmotesData.EmoteData emote, string suffix, bool loop);

    /// <summary>The length of the emote animation played last.</summary>
    float Duration { get; }
}
