namespace Racer.Game.Core;

/// <summary>
/// The emote catalogue's lists, as the records, the economy and the profile screen read them; the emote manager
/// implements it. <see cref="Instance"/> is null while no manager is live.
/// </summary>
public interface IEmoteCatalogue
{
    /// <summary>The live emote manager, or null.</summary>
    static IEmoteCatalogue? Instance => SingleInstanceOf<IEmoteCatalogue>.Current;

    List<EmotesData.EmoteData> getEmotes();

    List<EmotesData.EmoteData> getEmoteCollection(EmoteCollection collection);

    /// <summary>The catalogue emote of each of the player's equipped emotes, element i the emote of slot i.</summary>
    List<EmotesData.EmoteData> GetEmoteDatasEquipped();
}
