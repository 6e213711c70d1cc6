namespace Racer.Game.Scenes;

/// <summary>What the title scene's editor settings would hold: the headless bot-against-bot launch and its number of races.</summary>
public sealed record TitleSettings(bool LaunchHeadless = false, int NumberOfSimulationsToExecute = 1);
