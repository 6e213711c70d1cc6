using Racer.Platform.Timing;

namespace Racer.Platform.Tween;

/// <summary>
/// Runs the engine's tweens after <c>Update</c> and the routines, before <c>LateUpdate</c>.
/// Tweens created during the pass start in the next one; killed ones leave at the end of the pass.
/// </summary>
public sealed class TweenSystem : IEngineService
{
    public const int AfterUpdateOrder = 0;
    public const Ease DefaultEase = Ease.OutQuad;

    private readonly List<Tween> _tweens = [];
    private Engine? _engine;
    private int _seed = 12345;

    public static TweenSystem Current => Engine.Current.GetService<TweenSystem>();

    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens)
                if (t.IsActive && !t.IsNested) n++;
            return n;
        }
    }

    public void Attach(Engine engine)
    {
        _engine = engine;
        engine.AddPhaseHandler(EnginePhase.AfterUpdate, AfterUpdateOrder, Run);
    }

    internal int NextSeed() => ++_seed;

    internal T Add<T>(T tween) where T : Tween
    {
        _tweens.Add(tween);
        return tween;
    }

    private void Run()
    {
        var clock = _engine!.Time;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.IsNested) continue;
            t.Advance(t.IsUnscaled ? clock.UnscaledDeltaTime : clock.FrameDeltaTime);
        }
        _tweens.RemoveAll(static t => !t.IsActive || t.IsNested);
    }

    /// <summary>Kills every tween of <paramref name="target"/> (optionally completing them first); returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        var n = 0;
        foreach (var t in _tweens.ToArray())
        {
            if (!t.IsActive || t.IsNested || !Matches(t, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public int Complete(object target)
    {
        var n = 0;
        foreach (var t in _tweens.ToArray())
        {
            if (!t.IsActive || t.IsNested || !Matches(t, target)) continue;
            t.Complete();
            n++;
        }
        return n;
    }

    public bool IsTweening(object target)
    {
        foreach (var t in _tweens)
            if (t.IsActive && !t.IsNested && t.IsPlaying && Matches(t, target)) return true;
        return false;
    }

    /// <summary>A tween belongs to a target it names, or to its id; a transform and the rect transform of one object count as one target.</summary>
    private static bool Matches(Tween t, object target)
    {
        if (Equals(t.Target, target) || Equals(t.Id, target)) return true;
        return t.Target is Objects.Component a && target is Objects.Component b
               && a is Objects.Transform or Ui.RectTransform && b is Objects.Transform or Ui.RectTransform
               && !a.IsDestroyed && !b.IsDestroyed && ReferenceEquals(a.GameObject, b.GameObject);
    }

    public void KillAll(bool complete = false)
    {
        foreach (var t in _tweens.ToArray())
            if (t.IsActive && !t.IsNested) t.Kill(complete);
    }
}
