namespace Racer.Game.Core;

/// <summary>The rewarded videos as the loot-box menu offers them; the ads manager implements it. <see cref="Instance"/> is null while no ads manager is live.</summary>
public interface IRewardedAds
{
    /// <summary>The live ads manager, or null.</summary>
    static IRewardedAds? Instance => SingleInstanceOf<IRewardedAds>.Current;

    /// <summary>Shows a rewarded video; <paramref name="viewed"/> runs once if it is watched to the end.</summary>
    void ShowRewardedVideo(Action? viewed, Action? error);
}
