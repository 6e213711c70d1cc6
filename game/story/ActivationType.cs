namespace Racer.Game.Story;

/// <summary>How a story pick-up takes effect.</summary>
public enum ActivationType
{
    NotSet = 0,
    Consumable = 1,
    Automatic = 2,
}
