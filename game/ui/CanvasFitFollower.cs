using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>
/// A canvas laid over a screen's canvas scales as that one does (its reference size and its width-or-height
/// balance), so what it places beside the screen's controls lands on them at any window shape.
/// </summary>
public sealed class CanvasFitFollower : Behaviour
{
    public Canvas? leader;

    private Canvas? canvas;

    /// <summary>Makes <paramref name="follower"/> scale as <paramref name="leader"/> from now on.</summary>
    public static CanvasFitFollower Add(Canvas follower, Canvas leader)
    {
        var f = follower.GameObject.GetComponent<CanvasFitFollower>() ?? follower.GameObject.AddComponent<CanvasFitFollower>();
        f.leader = leader;
        f.Follow();
        return f;
    }

    protected override void Awake() => canvas = GetComponent<Canvas>();

    // After the leader's own fitting has run in its update.
    protected override void LateUpdate() => Follow();

    public void Follow()
    {
        if (canvas == null || leader == null || leader.IsDestroyed) return;
        if (canvas.ReferenceResolution != leader.ReferenceResolution) canvas.ReferenceResolution = leader.ReferenceResolution;
        if (canvas.MatchWidthOrHeight != leader.MatchWidthOrHeight) canvas.MatchWidthOrHeight = leader.MatchWidthOrHeight;
    }
}
