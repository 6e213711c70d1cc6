using Racer.Game.Core;

namespace Racer.Game.Runner;

/// <summary>
/// The feats runners do in the running engine's race, told where they happen (cards, collisions, the finish) on
/// every client that sees them; the race HUD's skill bonuses listen, count those of the runners they count for,
/// and on the master send the co-operative kills of each attacker to the room.
/// </summary>
public sealed class RaceFeats : IEngineService
{
    public delegate void FeatDone(PlayerRace runner, XPSkillBonusType feat);

    public delegate void CoopKills(PlayerRace attacker, int kills);

    public static RaceFeats Current => Engine.Current.GetService<RaceFeats>();

    public event FeatDone? featDone;

    public event CoopKills? coopKills;

    public void Attach(Engine engine)
    {
    }

    /// <summary><paramref name="runner"/> did <paramref name="feat"/> (its card struck, it finished untouched...).</summary>
    public void report(PlayerRace? runner, XPSkillBonusType feat)
    {
        if (runner != null && !runner.isDecoy) featDone?.Invoke(runner, feat);
    }

    /// <summary><paramref name="attacker"/> felled <paramref name="kills"/> creatures at once in a co-operative race.</summary>
    public void reportCoopKills(PlayerRace? attacker, int kills)
    {
        if (attacker != null && !attacker.isDecoy && kills > 0) coopKills?.Invoke(attacker, kills);
    }
}
