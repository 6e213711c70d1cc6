namespace Racer.Platform.Animation;

/// <summary>Something that plays clips (the animator, the clip player) and can say which, for the pose driver.</summary>
public interface IPoseSource
{
    /// <summary>Adds the clips playing now, with their phases and weights, to <paramref name="into"/>.</summary>
    void CollectPose(List<PoseSample> into);

    /// <summary>A float parameter the pose may read ("Leaning"); 0 when there is none.</summary>
    float GetPoseParameter(string name);
}
