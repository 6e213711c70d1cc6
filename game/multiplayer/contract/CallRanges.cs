namespace Racer.Game.Multiplayer.Contract;

/// <summary>
/// The ranges of the numbers remote calls carry, one declaration per call argument, grouped by call. The
/// handler of a call clamps (or checks) its arguments against these, so a sender and its receiver agree on
/// them in one place.
/// </summary>
public static class CallRanges
{
    /// <summary>How long a spell's effect may last, in seconds (the duration every spell call starts with).</summary>
    public static readonly ArgumentRange<float> SpellDuration = new(0f, 600f);

    /// <summary>The speed factor a speed card sets on its runner.</summary>
    public static readonly ArgumentRange<float> SpeedMultiplier = new(0.1f, 3f);

    /// <summary>cardSpeedBoostRPC(duration, speed multiplier, damage on contact, caster view id): Raging Bull.</summary>
    public static class CardSpeedBoost
    {
        public static readonly ArgumentRange<float> Duration = SpellDuration;
        public static readonly ArgumentRange<float> Speed = SpeedMultiplier;
        public static readonly ArgumentRange<float> DamageOnContact = new(0f, 1000f);
    }

    /// <summary>cardSprintRPC(duration, speed multiplier, caster view id).</summary>
    public static class CardSprint
    {
        public static readonly ArgumentRange<float> Duration = SpellDuration;
        public static readonly ArgumentRange<float> Speed = SpeedMultiplier;
    }

    /// <summary>cardCloakRPC(duration, speed multiplier, caster view id).</summary>
    public static class CardCloak
    {
        public static readonly ArgumentRange<float> Duration = SpellDuration;
        public static readonly ArgumentRange<float> Speed = SpeedMultiplier;
    }

    /// <summary>jumpPadRPC(position, heading, double jump speed): the pad's throw.</summary>
    public static class JumpPad
    {
        public static readonly ArgumentRange<float> DoubleJumpSpeed = new(0f, 100f);
    }

    /// <summary>grantComboScoreBonusRPC(bonus points, bonus text, attacker view id, kills).</summary>
    public static class GrantComboScoreBonus
    {
        public static readonly ArgumentRange<int> BonusPoints = new(0, 100_000);
        public static readonly ArgumentRange<int> Kills = new(0, 100);
    }

    /// <summary>SetCountdown(count): 4 is the wait before the count, then 3, 2, 1 and 0 for go.</summary>
    public static class SetCountdown
    {
        public static readonly ArgumentRange<int> Count = new(0, 4);
    }
}
