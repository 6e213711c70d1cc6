namespace Racer.Game.Runner;

/// <summary>The race events a runner speaks at (its hero's voice-over of that kind).</summary>
public enum RaceVoiceLine
{
    TookLead,
    Win,
    Stumble,
    Zipline,
    Resurrect,
    CoopPartnerDied,
}
