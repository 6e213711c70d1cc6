using Racer.Game.Core;

namespace Racer.Game.Track;

/// <summary>A stumble obstacle that shows only by chance (times the game's stumble multiplier), drawn when it starts.</summary>
public sealed class StumbleHandler : Behaviour
{
    public float chanceDisplayed = 0.2f;

    protected override void Start()
    {
        if (!(SharedRandom.Value <= chanceDisplayed * GameManager.Instance.getGlobalStumbleMultiplier())) GameObject.SetActive(false);
    }
}
