namespace Racer.Game.Multiplayer.Contract;

/// <summary>
/// The names of remote calls sent from a part of the game that cannot name the handler itself (it lives
/// in another class or in a folder above the sender). A call whose handler is in reach is sent with
/// <c>nameof</c>. Every name here has a handler; a test checks it.
/// </summary>
public static class CallNames
{
    // On the runner's race (PlayerRace).
    public const string ReadyToGo = "readyToGo";
    public const string ActivatePowerBoost = "activatePowerBoostRPC";
    public const string LastMinuteRush = "LastMinuteRushRPC";
    public const string OnRaceCompleted = "OnRaceCompletedRPC";
    public const string StartEndOfRaceCountdown = "StartEndOfRaceCountdownRPC";
    public const string CancelEndOfRaceCountdown = "CancelEndOfRaceCountdownRPC";

    // On the runner's input relay (PlayerInputRPC).
    public const string SideSwipe = "sideSwipeRPC";
    public const string Jump = "jumpRPC";
    public const string StartSlide = "startSlideRPC";
    public const string AttachToZipline = "attachToZiplineRPC";
    public const string DetachFromZipline = "detachFromZiplineRPC";
    public const string JumpPad = "jumpPadRPC";
    public const string Teleport = "teleportRPC";

    // On the race HUD (HUDMultiplayer).
    public const string RaceResultsTwoPlayers = "RaceResultsTwoPlayers";
    public const string RaceResultsFourPlayers = "RaceResultsFourPlayers";

    // On the runner's health (PlayerHealth).
    public const string AddArmor = "addArmorRPC";
    public const string ChangeHealth = "changeHealthRPC";

    // On the runner's spells (PlayerSpell).
    public const string Unshrink = "unshrinkRPC";
    public const string CardReflect = "cardReflectRPC";
    public const string CardSpeedBoost = "cardSpeedBoostRPC";
    public const string CardSprint = "cardSprintRPC";
    public const string CardSupercharger = "cardSuperchargerRPC";
    public const string CardNoTarget = "cardNoTargetRPC";
    public const string ShrinkSpell = "shrinkSpellRPC";
    public const string CardHack = "cardHackRPC";
    public const string CardStealTarget = "cardStealTargetRPC";
    public const string CardLinkedFate = "cardLinkedFateRPC";
    public const string ActivateCardVoiceOver = "activateCardVoiceOverRPC";

    // On the race HUD's skill bonuses (SkillBonusHandler); only the master client sends it.
    public const string GrantComboScoreBonus = "grantComboScoreBonusRPC";

    // On a creature (the zombie answers them; the placed creatures send them to nobody who listens).
    public const string Knockback = "knockbackRPC";
    public const string Zap = "zapRPC";
    public const string Shrink = "shrinkRPC";
    public const string Confuse = "confuseRPC";
}
