using Racer.Game.Core;
using Racer.Platform.Animation;
using Racer.Platform.Audio;
using Racer.Platform.Rendering;

namespace Racer.Game.Collection;

/// <summary>
/// The emote catalogue: lookups by id and collection, the player's equipped emotes in slot order, and
/// the set-up of an emote's 2D skeleton and animations. Exists once and survives scene loads; a later
/// copy destroys its object as it wakes. Skeletons and sounds are loaded from their paths when it wakes.
/// </summary>
public sealed class EmoteManager : SingletonBehaviour<EmoteManager>, IEmoteCatalogue
{
    private float duration;

    /// <summary>The asset; the scene sets it before the component wakes.</summary>
    public EmotesData emotesData = new();

    public List<EmotesData.EmoteData> emoteList = [];

    /// <summary>The length of the animation <see cref="PlayEmoteAnimation"/> last started.</summary>
    public float Duration => duration;

    protected override void AwakeSingle()
    {
        emoteList = emotesData.emoteList;
        foreach (var emote in emoteList)
        {
            if (emote.skeletonDataAsset == null && emote.skeletonDataPath.Length > 0) emote.skeletonDataAsset = TryLoad(emote.skeletonDataPath, SkeletonData.Load);
            if (emote.soundByte == null && emote.soundBytePath.Length > 0) emote.soundByte = TryLoad(emote.soundBytePath, AudioClip.Load);
            emote.material ??= new Material(Color.White);
            emote.materialGrayscale ??= new Material(Color.Grey);
        }
    }

    private static T? TryLoad<T>(string path, Func<string, T> load) where T : class
    {
        try
        {
            return load(path);
        }
        catch (Exception e) when (e is IOException or FormatException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warn($"The emote asset '{path}' could not be loaded: {e.Message}");
            return null;
        }
    }

    public List<EmotesData.EmoteData> getEmotes() => emoteList;

    /// <summary>The emote with that id; none for NOT_SET and numbers no emote has.</summary>
    public EmotesData.EmoteData? getEmoteByName(EmoteName name) => emoteList.Find(e => e.name == name);

    public bool doesEmoteExist(EmoteName name) => getEmoteByName(name) != null;

    public List<EmotesData.EmoteData> getEmoteCollection(EmoteCollection collection) => emoteList.FindAll(e => e.collection == collection);

    /// <summary>The catalogue emote of each of the player's equipped emotes, element i the emote of slot i.</summary>
    public List<EmotesData.EmoteData> GetEmoteDatasEquipped()
    {
        var result = new List<EmotesData.EmoteData>(4);
        if (GameManager.Instance.playerEmotes is not { } record) return result;
        foreach (var equipped in record.GetSortedEquippedEmoteList())
        {
            if (getEmoteByName(equipped.name) is { } emote) result.Add(emote);
        }
        return result;
    }

    /// <summary>Points the view at the emote's skeleton, grey when asked.</summary>
    public static void ConfigureEmoteSkeleton(SkeletonAnimation view, EmotesData.EmoteData emote, bool grayscale)
    {
        if (!ReferenceEquals(view.SkeletonData, emote.skeletonDataAsset)) view.Clear();
        view.Grayscale = grayscale;
        view.Material = grayscale ? emote.materialGrayscale : emote.material;
        view.SkeletonData = emote.skeletonDataAsset;
    }

    public void ShowEmote(SkeletonAnimation view, EmotesData.EmoteData emote, string suffix, bool loop)
    {
        ConfigureEmoteSkeleton(view, emote, false);
        view.GetComponent<EmoteView>()?.Show(emote);
        PlayEmoteAnimation(emote, view, suffix, loop);
    }

    /// <summary>Plays the expression's animation with that suffix on track 0 and remembers its length.</summary>
    public void PlayEmoteAnimation(EmotesData.EmoteData emote, SkeletonAnimation view, string suffix, bool loop)
    {
        var name = emote.AnimationPrefix + suffix;
        duration = emote.skeletonDataAsset?.FindAnimation(name)?.Duration ?? 0f;
        if (!view.IsValid) view.Initialize();
        if (view.IsValid && view.HasAnimation(name)) view.AnimationState.SetAnimation(0, name, loop);
    }
}
