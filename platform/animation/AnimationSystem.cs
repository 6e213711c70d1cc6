/*
 * Keeps a registry per kind of animation component and drives them all from one engine callback.
 * Components add themselves when they go live and remove themselves when they stop, as `Animator`
 * and `AnimationPlayer` do in `LiveEnable` and `LiveDisable`. `Attach` hooks `Step` into the
 * engine, and `Step` then walks the registries in a fixed order, because later passes adjust what
 * earlier ones produced. The `Load` methods are separate from stepping and fill caches that live
 * as long as this service.
 */
using Racer.Platform.Timing;

namespace Racer.Platform.Animation;

/// <summary>
/// Steps the animation facility once a frame in the after-update phase (after <c>Update</c> and routines,
/// before <c>LateUpdate</c>), in this order: animators (states, events, <c>OnAnimatorIK</c>), clip players,
/// 2D skeletons, procedural poses, then look-at (the animators' and the <see cref="HeadLookAt"/> components').
/// It also keeps this engine's copies of the animation data read from files.
/// </summary>
public sealed class AnimationSystem : IEngineService
{
    /// <summary>Order among the after-update handlers.</summary>
    public const int PhaseOrder = 100;

    private readonly ComponentRegistry<Animator> _animators = new();
    private readonly ComponentRegistry<AnimationPlayer> _players = new();
    private readonly ComponentRegistry<SkeletonAnimation> _skeletons = new();
    private readonly ComponentRegistry<ProceduralPose> _poses = new();
    private readonly ComponentRegistry<HeadLookAt> _lookAts = new();
    private readonly Dictionary<string, AnimatorController> _controllers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimationClipSet> _clipSets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SkeletonData> _skeletonData = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until `Attach`; `Step` can dereference it because only `Attach` registers that handler.
    /// </summary>
    private Engine? _engine;

    /// <summary>
    /// Looked up through the current engine on each access, so a component must be enabled and
    /// disabled under the same engine to leave the registry it joined.
    /// </summary>
    public static AnimationSystem Current => Engine.Current.GetService<AnimationSystem>();

    public int AnimatorCount => _animators.Count;

    public void Attach(Engine engine)
    {
        _engine = engine;
        engine.AddPhaseHandler(EnginePhase.AfterUpdate, PhaseOrder, Step);
    }

    /// <summary>
    /// Callers asking for the same file share one instance; each `Animator` holds its own parameter
    /// values and playback times.
    /// </summary>
    public AnimatorController LoadController(string resourcePath) =>
        Load(_controllers, resourcePath, AnimationDataReader.ReadController);

    public AnimationClipSet LoadClipSet(string resourcePath) =>
        Load(_clipSets, resourcePath, AnimationDataReader.ReadClipSet);

    public SkeletonData LoadSkeleton(string resourcePath) =>
        Load(_skeletonData, resourcePath, AnimationDataReader.ReadSkeleton);

    internal void Add(Animator a) => _animators.Add(a);
    internal void Remove(Animator a) => _animators.Remove(a);
    internal void Add(AnimationPlayer p) => _players.Add(p);
    internal void Remove(AnimationPlayer p) => _players.Remove(p);
    internal void Add(SkeletonAnimation s) => _skeletons.Add(s);
    internal void Remove(SkeletonAnimation s) => _skeletons.Remove(s);
    internal void Add(ProceduralPose p) => _poses.Add(p);
    internal void Remove(ProceduralPose p) => _poses.Remove(p);
    internal void Add(HeadLookAt h) => _lookAts.Add(h);
    internal void Remove(HeadLookAt h) => _lookAts.Remove(h);

    private static T Load<T>(Dictionary<string, T> cache, string resourcePath, Func<string, string, T> read)
    {
        // The resolved path is the key, so different spellings that resolve to one path share an
        // entry.
        var full = ContentFile.Resolve(resourcePath);
        if (cache.TryGetValue(full, out var known)) return known;
        var asset = read(ContentFile.ReadText(full), full);
        // Reached only when reading succeeded: a throw caches nothing, and the next call reads the
        // file again.
        cache[full] = asset;
        return asset;
    }

    private void Step()
    {
        var clock = _engine!.Time;
        foreach (var a in _animators.Snapshot())
        {
            if (!a.IsLive) continue;
            try
            {
                a.Step(a.DeltaFor(clock));
                // Checked again because event handlers run inside `Step` and may have disabled or
                // destroyed this animator.
                if (a.IsLive) a.RunIkPass();
            }
            catch (Exception e) { Report(e, a); }
        }
        foreach (var p in _players.Snapshot())
        {
            if (!p.IsLive) continue;
            try { p.Step(p.DeltaFor(clock)); }
            catch (Exception e) { Report(e, p); }
        }
        foreach (var s in _skeletons.Snapshot())
        {
            if (!s.IsLive) continue;
            try { s.Tick(s.DeltaFor(clock)); }
            catch (Exception e) { Report(e, s); }
        }
        foreach (var p in _poses.Snapshot())
        {
            if (!p.IsLive) continue;
            try { p.Apply(); }
            catch (Exception e) { Report(e, p); }
        }
        // A second pass over the animators, since the head turn must follow
        // `ProceduralPose.Apply`; done in the first loop, the pose would be written over it.
        foreach (var a in _animators.Snapshot())
        {
            if (!a.IsLive) continue;
            try { a.ApplyLookAt(); }
            catch (Exception e) { Report(e, a); }
        }
        foreach (var h in _lookAts.Snapshot())
        {
            if (!h.IsLive) continue;
            try { h.Apply(); }
            catch (Exception e) { Report(e, h); }
        }
    }

    /// <summary>
    /// Each component has its own try block, so one that throws is logged here and the rest still
    /// step.
    /// </summary>
    private static void Report(Exception e, Objects.Component c) => Log.Exception(e, $"{c.GetType().Name} on '{c.Name}'");
}
