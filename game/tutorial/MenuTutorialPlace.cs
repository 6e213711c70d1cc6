namespace Racer.Game.Tutorial;

/// <summary>The screens that carry a menu tutorial canvas.</summary>
public enum MenuTutorialPlace
{
    MainMenu,
    CardCollection,
    LootBoxes,
    BountyRoad,
}
