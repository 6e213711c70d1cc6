using Racer.Game.Creatures;

namespace Racer.Game.Story;

/// <summary>On a sleeping sword skeleton of a story level: the Dark Queen's summoning wakes it.</summary>
public sealed class SkeletonSummonListener : Behaviour
{
    protected override void OnEnable() => SummonSkeletonsSequence.skeletonsSummoned += skeletonsSummoned;

    protected override void OnDisable() => SummonSkeletonsSequence.skeletonsSummoned -= skeletonsSummoned;

    private void skeletonsSummoned(Transform summoner) => GetComponent<SkeletonController>()?.skeletonsSummoned();
}
