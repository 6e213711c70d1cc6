namespace Racer.Game.Story;

/// <summary>One spoken line of a scripted scene: a text key, how long its text stays up, and whether its voice clip plays.</summary>
public readonly record struct StoryLine(string key, float duration, bool voice);
