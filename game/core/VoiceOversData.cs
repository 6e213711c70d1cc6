using Racer.Platform.Audio;

namespace Racer.Game.Core;

/// <summary>
/// The voice-over data asset: every hero line in catalogue order, with a unique id, its hero, kind,
/// card and clip reference ("Audio/Voices/..."). Loading checks that ids are unique and not negative,
/// heroes and kinds are known, and that every hero has exactly one default taunt (and only taunts are
/// defaults); a fault names the file and the field.
/// </summary>
public sealed class VoiceOversData
{
    public const string ResourcePath = "VoiceOvers/VoiceOversData";

    public List<VoiceOverData> voiceOverList = [];

    /// <exception cref="DataAssetException">The asset is missing or breaks a rule.</exception>
    public static VoiceOversData Load(string path = ResourcePath)
    {
        var file = $"data/{path}.json";
        var data = Resources.Load<VoiceOversData>(path) ?? throw new DataAssetException(file, "", "the voice-over data is missing");
        data.Validate(file);
        return data;
    }

    /// <exception cref="DataAssetException">A rule is broken.</exception>
    public void Validate(string file)
    {
        var ids = new HashSet<int>();
        for (var i = 0; i < voiceOverList.Count; i++)
        {
            var vo = voiceOverList[i];
            var at = $"voiceOverList[{i}]";
            if (vo.uniqueId < 0 || !ids.Add(vo.uniqueId)) throw new DataAssetException(file, $"{at}.uniqueId", $"{vo.uniqueId} is negative or used twice");
            if (!Enum.IsDefined(vo.heroName) || vo.heroName == HeroName.NONE) throw new DataAssetException(file, $"{at}.heroName", $"{(int)vo.heroName} is not a hero");
            if (!Enum.IsDefined(vo.type)) throw new DataAssetException(file, $"{at}.type", $"{(int)vo.type} is not a voice-over kind");
            if (vo.isDefaultTaunt && vo.type != VoiceOverType.VO_Taunt) throw new DataAssetException(file, $"{at}.isDefaultTaunt", "only a taunt can be a default taunt");
            if (!vo.clip.IsSet) throw new DataAssetException(file, $"{at}.clip", "a voice-over needs a clip");
        }
        foreach (var hero in Enum.GetValues<HeroName>())
        {
            if (hero == HeroName.NONE) continue;
            var defaults = voiceOverList.Count(v => v.heroName == hero && v.isDefaultTaunt);
            if (defaults != 1) throw new DataAssetException(file, "voiceOverList", $"{hero} has {defaults} default taunts; every hero needs exactly one");
        }
    }

    /// <summary>One voice-over. The records are shared: a clip that arrives is at once playable for everyone holding the record.</summary>
    public sealed class VoiceOverData
    {
        public string name = "";
        /// <summary>The line's identity: a taunt's id in the voice-line record, in loot-box contents and on the wire.</summary>
        public int uniqueId;
        public HeroName heroName;
        public VoiceOverType type = VoiceOverType.VO_Casting_Spell;
        /// <summary>For casting lines: announced when played (true) or when the master resolves the effect (false).</summary>
        public bool playOnActivationOnly = true;
        public CardName cardName;
        /// <summary>Owned and equipped from the first start.</summary>
        public bool isDefaultTaunt;
        public AssetReference clip;
        /// <summary>The loaded clip; none until loaded and again after release.</summary>
        [NotStored] public AudioClip? clipAudio;
    }
}
