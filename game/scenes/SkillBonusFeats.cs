using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Game.Ui;

namespace Racer.Game.Scenes;

/// <summary>
/// The feats a race counts for its skill bonuses: how many like events within how many seconds earn one; the points
/// are the experience of the feat's row in the progression data. The README lists them.
/// </summary>
public static class SkillBonusFeats
{
    public const float DOUBLE_KILL_WINDOW = 10f;

    /// <summary>A feat done once earns its bonus at once; the window only has to outlast the event.</summary>
    private const float SINGLE_EVENT_WINDOW = 1f;

    private static readonly (XPSkillBonusType Feat, int Events, float Window)[] Counted =
    [
        (XPSkillBonusType.SKILL_BONUS_TRIP_MINE, 1, SINGLE_EVENT_WINDOW),
        (XPSkillBonusType.SKILL_BONUS_FIRE_WALL, 1, SINGLE_EVENT_WINDOW),
        (XPSkillBonusType.SKILL_BONUS_FORCE_FIELD, 1, SINGLE_EVENT_WINDOW),
        (XPSkillBonusType.SKILL_BONUS_FORCE_FIELD_BLOCKING_MISSILE, 1, SINGLE_EVENT_WINDOW),
        (XPSkillBonusType.SKILL_BONUS_QUANTUM_RIFT, 1, SINGLE_EVENT_WINDOW),
        (XPSkillBonusType.SKILL_BONUS_DOUBLE_KILL, 2, DOUBLE_KILL_WINDOW),
        (XPSkillBonusType.SKILL_BONUS_DID_NOT_DIE, 1, SINGLE_EVENT_WINDOW),
    ];

    /// <summary>Gives the handler the feats it counts, each worth its progression row's experience.</summary>
    public static void Apply(SkillBonusHandler handler)
    {
        var progression = ProgressionManager.Instance;
        handler.feats.Clear();
        foreach (var (feat, events, window) in Counted)
            handler.feats.Add(new SkillBonusHandler.FeatRule(feat, events, window, progression?.GetXPAmountForSkillBonus(feat) ?? 0));
    }
}
