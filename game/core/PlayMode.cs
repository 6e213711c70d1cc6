namespace Racer.Game.Core;

/// <summary>The mode of the next or current race. Online: 2, 8 and 14; every other mode plays offline.</summary>
public enum PlayMode
{
    PlayAlone = 1,
    PlayAgainstOnePlayer = 2,
    PlayTutorialFirstRace = 3,
    PlayAgainstOneBot = 6,
    PlayCoopWithOnePlayer = 8,
    PlayCoopWithOneBot = 9,
    PlayBotAgainstBot = 10,
    FourPlayersFreeForAll = 14,
    PlayTutorialSecondRace = 15,
}
