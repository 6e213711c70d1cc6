namespace Racer.Game.Tutorial;

/// <summary>The assistant robot's three sounds; <see cref="Count"/> is their number.</summary>
public enum BotSfx
{
    Normal = 0,
    Happy = 1,
    Sad = 2,
    Count = 3,
}
