/*
 * Numbers the kinds from 1, so a stored 0 is undefined and fails VoiceOversData.Validate.
 */
namespace Racer.Game.Core;

/// <summary>The kinds of hero voice-overs.</summary>
public enum VoiceOverType
{
    VO_Casting_Spell = 1,
    VO_Resurrect = 2,
    VO_Took_Lead = 3,
    VO_Affected_by_Spell = 4,
    VO_Taunt = 5,
    VO_Win = 6,
    VO_Zipline = 7,
    VO_Stumble = 8,
    VO_COOP_PARTNER_DIED = 9,
}
