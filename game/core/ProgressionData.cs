using Racer.Platform.Ui;

namespace Racer.Game.Core;

/// <summary>
/// The progression data asset: the experience of every end-of-race award by finishing place, the
/// skill-bonus amounts and the player icons. Loading checks that every award type has a row, that
/// amounts are not negative and that icon ids run from 0 without gaps; a fault names the file and the field.
/// </summary>
public sealed class ProgressionData
{
    public const string ResourcePath = "Progression/ProgressionData";

    public List<XPAward> xpAwardList = [];
    public List<XPSkillBonus> xpSkillBonusList = [];
    public List<IconData> iconList = [];

    /// <exception cref="DataAssetException">The asset is missing or breaks a rule.</exception>
    public static ProgressionData Load(string path = ResourcePath)
    {
        var file = $"data/{path}.json";
        var data = Resources.Load<ProgressionData>(path) ?? throw new DataAssetException(file, "", "the progression data is missing");
        data.Validate(file);
        return data;
    }

    /// <exception cref="DataAssetException">A rule is broken.</exception>
    public void Validate(string file)
    {
        foreach (var type in Enum.GetValues<XPAwardType>())
        {
            if (!xpAwardList.Exists(a => a.awardType == type)) throw new DataAssetException(file, "xpAwardList", $"no row for the award {type}");
        }
        for (var i = 0; i < xpAwardList.Count; i++)
        {
            var award = xpAwardList[i];
            for (var p = 0; p < award.xpPerPosition.Count; p++)
            {
                var entry = award.xpPerPosition[p];
                if (entry.xpAmount < 0) throw new DataAssetException(file, $"xpAwardList[{i}].xpPerPosition[{p}].xpAmount", "cannot be negative");
                if (!Enum.IsDefined(entry.position))
                    throw new DataAssetException(file, $"xpAwardList[{i}].xpPerPosition[{p}].position", $"{(int)entry.position} is not a race position");
            }
        }
        for (var i = 0; i < xpSkillBonusList.Count; i++)
        {
            if (xpSkillBonusList[i].xpAmount < 0) throw new DataAssetException(file, $"xpSkillBonusList[{i}].xpAmount", "cannot be negative");
        }
        for (var i = 0; i < iconList.Count; i++)
        {
            if (iconList[i].uniqueId != i)
                throw new DataAssetException(file, $"iconList[{i}].uniqueId", $"{iconList[i].uniqueId}; icon ids run from 0 in list order without gaps");
        }
        if (!iconList.Exists(i => i.isDefaultIcon)) throw new DataAssetException(file, "iconList", "at least one icon must be a default icon");
    }

    /// <summary>One award and what it pays at each place.</summary>
    public sealed class XPAward
    {
        public string name = "";
        public XPAwardType awardType;
        public List<XPPerPosition> xpPerPosition = [];
    }

    public sealed class XPPerPosition
    {
        public string name = "";
        public int xpAmount;
        public RacePosition position;
    }

    public sealed class XPSkillBonus
    {
        public string name = "";
        public int skillBonus;
        public XPSkillBonusType type;
        public int xpAmount;
    }

    /// <summary>One player icon.</summary>
    public sealed class IconData
    {
        public string name = "";
        public int uniqueId;
        [NotStored] public Sprite? icon;
        /// <summary>Owned from the first start.</summary>
        public bool isDefaultIcon;
        public bool isReservedForSeason;
        /// <summary>The season whose end gives this icon.</summary>
        public int seasonNumber;
    }
}
