using Racer.Platform.Animation;
using Racer.Platform.Audio;
using Racer.Platform.Rendering;

namespace Racer.Game.Core;

/// <summary>
/// The emote catalogue's data asset: one entry per emote with its collection, expression, skeleton
/// (a resource path of a 2D skeleton holding the expression's "Intro", "Loop" and "Idle"), optional
/// sound, when a bot may send it and whether a new player owns it. Loading checks that every emote is
/// there once with its own collection and that its skeleton exists; a fault names the file and the field.
/// </summary>
public sealed class EmotesData
{
    public const string ResourcePath = "Emotes/EmotesData";

    public static readonly string[] AnimationSuffixes = ["Intro", "Loop", "Idle"];

    public List<EmoteData> emoteList = [];

    /// <exception cref="DataAssetException">The asset is missing or breaks a rule.</exception>
    public static EmotesData Load(string path = ResourcePath)
    {
        var file = $"data/{path}.json";
        var data = Resources.Load<EmotesData>(path) ?? throw new DataAssetException(file, "", "the emote data is missing");
        data.Validate(file);
        return data;
    }

    /// <exception cref="DataAssetException">A rule is broken.</exception>
    public void Validate(string file)
    {
        foreach (var name in Enum.GetValues<EmoteName>())
        {
            if (name == EmoteName.NOT_SET) continue;
            var count = emoteList.Count(e => e.name == name);
            if (count != 1) throw new DataAssetException(file, "emoteList", $"{count} entries for {name}; every emote needs exactly one");
        }
        for (var i = 0; i < emoteList.Count; i++)
        {
            var e = emoteList[i];
            var at = $"emoteList[{i}]";
            if ((int)e.collection != (int)e.name / 100 * 100) throw new DataAssetException(file, $"{at}.collection", $"{e.name} belongs to the collection numbered {(int)e.name / 100 * 100}");
            if (!Enum.IsDefined(e.expression)) throw new DataAssetException(file, $"{at}.expression", $"{(int)e.expression} is not an expression");
            if (!Enum.IsDefined(e.emoteType)) throw new DataAssetException(file, $"{at}.emoteType", $"{(int)e.emoteType} is not an emote type");
            if (string.IsNullOrWhiteSpace(e.skeletonDataPath) || Resources.LoadText(e.skeletonDataPath) == null)
                throw new DataAssetException(file, $"{at}.skeletonDataPath", $"no skeleton at '{e.skeletonDataPath}' ({e.name})");
        }
    }

    /// <summary>One emote.</summary>
    public sealed class EmoteData
    {
        /// <summary>A label for people editing the data.</summary>
        public string emoteName = "";
        public EmoteCollection collection;
        /// <summary>The emote's id, sent on the wire.</summary>
        public EmoteName name;
        public EmoteExpression expression;
        /// <summary>Resource path of the emote's 2D skeleton.</summary>
        public string skeletonDataPath = "";
        [NotStored] public SkeletonData? skeletonDataAsset;
        [NotStored] public Material? material;
        [NotStored] public Material? materialGrayscale;
        /// <summary>Resource path of the sound played when the emote is shown; empty for a silent emote.</summary>
        public string soundBytePath = "";
        [NotStored] public AudioClip? soundByte;
        public EmoteType emoteType;
        /// <summary>Unlocked for a new player.</summary>
        public bool isDefaultEmote;

        /// <summary>The first part of every animation name: the expression in lower case.</summary>
        public string AnimationPrefix => expression switch
        {
            EmoteExpression.HURRAY => "hurray",
            EmoteExpression.HAPPY => "happy",
            EmoteExpression.SAD => "sad",
            EmoteExpression.FUMING => "fuming",
            _ => expression.ToString().ToLowerInvariant(),
        };
    }
}
