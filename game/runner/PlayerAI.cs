using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Platform.Physics;

namespace Racer.Game.Runner;

/// <summary>
/// The driver of every bot runner (the tutorial bot and the decoys too), on every copy; only the owned copy
/// drives. It holds the bot's identity, takes its chances from the bot skill table when it starts, drives every
/// frame, taunts once when it leads, and on a "DropGrenade" volume asks its hand for a grenade when it leads.
/// </summary>
public sealed class PlayerAI : AutoPilot
{
    public const float TAUNT_MIN_DELAY = 45f;
    public const float TAUNT_MAX_DELAY = 55f;

    /// <summary>The bot's hand of cards, set with the runner's card play.</summary>
    public IBotCardHand? botCardHandler;

    /// <summary>Who the bot is: hero, user name, level, skill, deck. Set from the creation data.</summary>
    public HeroesData.BotHeroCharacter? botHero;
    public bool isTutorialBot;

    protected override void Awake()
    {
        base.Awake();
        if (!GameManager.Instance.isCoopPlayMode()) Invoke(nameof(playTaunt), LocalRandom.Range(TAUNT_MIN_DELAY, TAUNT_MAX_DELAY));
    }

    protected override void Start()
    {
        if (isTutorialBot)
        {
            percentageWillTryToAvoidObstacle = 1f;
            percentageWillTryToDodgeMissile = 1f;
            percentageWillTryToPickUpCollectable = 0f;
            percentageWillTryToTakeTheTurnInside = 0f;
            percentageWillTryToTacklePlayer = 0f;
            percentageWillGetATurnBoost = 0f;
            return;
        }
        if (SkillData() is not { } skill) return;
        percentageWillTryToAvoidObstacle = skill.percentageWillTryToAvoidObstacle;
        percentageWillTryToPickUpCollectable = skill.percentageWillTryToPickUpCollectable;
        percentageWillTryToTakeTheTurnInside = skill.percentageWillTryToTakeTheTurnInside;
        percentageWillTryToTacklePlayer = skill.percentageWillTryToTacklePlayer;
        percentageWillGetATurnBoost = skill.percentageWillGetATurnBoost;
        percentageWillTryToDodgeMissile = skill.percentageWillTryToDodgeMissile;
    }

    private HeroesData.BotSkillData? SkillData() =>
        IHeroCatalogue.Instance?.getBotSkillData(botHero?.skillLevel ?? BotSkillLevel.VERY_LOW) ?? IHeroCatalogue.Instance?.getBotSkillData(BotSkillLevel.VERY_LOW);

    /// <summary>The card pace of the bot's skill: seconds between two looks at its hand, and before its first card.</summary>
    public (float CardPlayFrequency, float RaceStartGracePeriod)? getSkillPace() =>
        SkillData() is { } skill ? (skill.cardPlayFrequency, skill.raceStartGracePeriod) : null;

    /// <summary>Whether the bot swipes perfectly in a turn window: a seeded draw below its turn-boost chance.</summary>
    public bool shouldMakePerfectTurn()
    {
        InitRandomSeed();
        return SharedRandom.Value < percentageWillGetATurnBoost;
    }

    protected override void OnOtherTrigger(Collider other)
    {
        if (!isDriving || other.Tag != "DropGrenade" || GameManager.Instance.isCoopPlayMode()) return;
        if (playerRace != null && playerRace.racePosition == RacePosition.FIRST_PLACE) botCardHandler?.tryToPlayCard(CardName.Grenade);
    }

    /// <summary>The bot's one taunt of the race, when it leads a race under way and is up and running.</summary>
    public void playTaunt()
    {
        if (!isDriving || playerRace == null || playerControl == null || botHero == null) return;
        if (playerRace.racePosition != RacePosition.FIRST_PLACE || playerRace.playerCrossedFinishLine) return;
        if (PlayerRaceManager.Instance.getRaceStatus() != RaceStatus.IN_PROGRESS) return;
        if (playerControl.playerCharacterState is PlayerCharacterState.Idle or PlayerCharacterState.Dying) return;
        var taunt = IVoiceOvers.Instance?.getRandomHeroTaunt(botHero.name);
        if (taunt != null) GetComponent<IRunnerVoice>()?.playTaunt(taunt);
    }
}
