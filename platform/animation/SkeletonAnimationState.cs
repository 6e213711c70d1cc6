/*
 * Plays clips on numbered tracks. Playing or queuing a clip builds a TrackEntry; the entry it
 * displaces stays linked through MixingFrom while it fades, and entries still to come are linked
 * through Next. SkeletonAnimation calls Step to move time on and start the queued entries that are
 * due, then Evaluate, which reads the same entries and blends them into one pose without changing
 * them. Changes and steps only record notices; Flush hands these to the listeners once the tracks
 * are consistent again, so a listener may itself change tracks.
 */
namespace Racer.Platform.Animation;

/// <summary>
/// The tracks of a 2D skeleton. Higher tracks cover lower ones by their entries' alpha. Setting an
/// animation replaces the track's entry (mixing over the entry's <see cref="TrackEntry.MixDuration"/>,
/// by default the data's mix) and drops what was queued on that track. Listener calls (start, event,
/// complete, end) are made after the step that caused them, in the order they happened.
/// </summary>
public sealed class SkeletonAnimationState
{
    /// <summary>
    /// A motionless clip of no length, shared by all states. Entries are marked empty by reference
    /// to this instance, so another clip of the same name plays as an ordinary one.
    /// </summary>
    internal static readonly SkeletonClip Empty = new("<empty>", 0f, SkeletonMotion.None);

    private readonly SkeletonData _data;
    /// <summary>
    /// Indexed by track number and filled up with nulls as needed. Clearing a track leaves a null,
    /// so the other tracks keep their numbers.
    /// </summary>
    private readonly List<TrackEntry?> _tracks = [];
    private readonly List<(TrackEntry Entry, Notice Kind, SkeletonEvent Event)> _notices = [];
    /// <summary>
    /// True while Flush runs listeners; a nested Flush then returns at once and leaves its notices
    /// to the outer loop.
    /// </summary>
    private bool _dispatching;

    internal SkeletonAnimationState(SkeletonData data)
    {
        _data = data;
    }

    public SkeletonData Data => _data;

    public float TimeScale { get; set; } = 1f;

    public int TrackCount => _tracks.Count;

    public event Action<TrackEntry>? Start;

    public event Action<TrackEntry>? Complete;

    public event Action<TrackEntry>? End;

    public event Action<TrackEntry, SkeletonEvent>? Event;

    public TrackEntry? GetCurrent(int track) => track >= 0 && track < _tracks.Count ? _tracks[track] : null;

    /// <summary>Plays the named animation on the track now. An unknown name is an error: ask <see cref="SkeletonAnimation.HasAnimation"/> first.</summary>
    public TrackEntry SetAnimation(int track, string animationName, bool loop) => SetAnimation(track, Find(animationName), loop);

    public TrackEntry SetAnimation(int track, SkeletonClip animation, bool loop) => Set(track, animation, loop, _data.DefaultMix);

    /// <summary>
    /// Queues the animation after the track's last entry. A delay of 0 or less counts from that entry's end
    /// (its duration minus this entry's mix, plus the delay); a positive delay counts from its start.
    /// </summary>
    public TrackEntry AddAnimation(int track, string animationName, bool loop, float delay) => AddAnimation(track, Find(animationName), loop, delay);

    public TrackEntry AddAnimation(int track, SkeletonClip animation, bool loop, float delay)
    {
        var entry = new TrackEntry(animation, track, loop, ReferenceEquals(animation, Empty)) { MixDuration = _data.DefaultMix };
        Queue(track, entry, delay);
        Flush();
        return entry;
    }

    /// <summary>Mixes the track out to the setup pose (track 0) or to the tracks below it, over <paramref name="mixDuration"/> seconds.</summary>
    public TrackEntry SetEmptyAnimation(int track, float mixDuration)
    {
        return Set(track, Empty, false, Math.Max(0f, mixDuration));
    }

    /// <summary>
    /// With a delay of 0 the mix ends together with the last clip: behind a 2 s clip, a mix of 0.5
    /// s starts at 1.5 s.
    /// </summary>
    public TrackEntry AddEmptyAnimation(int track, float mixDuration, float delay)
    {
        var entry = new TrackEntry(Empty, track, false, true) { MixDuration = mixDuration };
        Queue(track, entry, delay);
        Flush();
        return entry;
    }

    public void SetEmptyAnimations(float mixDuration)
    {
        for (var i = 0; i < _tracks.Count; i++)
            if (_tracks[i] != null) SetEmptyAnimation(i, mixDuration);
    }

    /// <summary>Removes the track's entries; their end listeners are called.</summary>
    public void ClearTrack(int track)
    {
        if (track < 0 || track >= _tracks.Count) return;
        var entry = _tracks[track];
        _tracks[track] = null;
        if (entry == null) return;
        // Entries still mixing out end before the current one. Queued entries are dropped without
        // an end call, as they never started.
        EndChain(entry.MixingFrom);
        entry.MixingFrom = null;
        entry.Next = null;
        Notify(entry, Notice.End);
        Flush();
    }

    public void ClearTracks()
    {
        for (var i = 0; i < _tracks.Count; i++) ClearTrack(i);
    }

    /// <summary>
    /// Entries advance first, so that the mix and the queue are judged by the new time. Listeners
    /// wait for the Flush after the loop and so cannot alter the tracks while they are being
    /// walked.
    /// </summary>
    internal void Step(float dt)
    {
        dt *= TimeScale;
        // Written this way round to turn NaN away as well as zero and negative time.
        if (!(dt > 0f)) return;
        for (var i = 0; i < _tracks.Count; i++)
        {
            var entry = _tracks[i];
            if (entry == null) continue;
            Advance(entry, dt * entry.TimeScale);
            // An entry that is fading out keeps running, so its events and completions are still
            // raised.
            for (var from = entry.MixingFrom; from != null; from = from.MixingFrom) Advance(from, dt * from.TimeScale);
            if (entry.MixingFrom != null)
            {
                // The mix runs on the state's time, not the entry's, so an entry with a TimeScale
                // of 0 still fades in.
                entry.MixTime += dt;
                if (entry.MixTime >= entry.MixDuration) EndMixing(entry);
            }
            var next = entry.Next;
            if (next != null && entry.TrackTime >= next.Delay)
            {
                // The overshoot is carried over: with a delay of 1.8 s and a track time of 1.83 s,
                // the next entry starts 0.03 s in and its mix is equally far along.
                var late = entry.TrackTime - next.Delay;
                entry.Next = null;
                Replace(i, next, keepQueue: true);
                next.TrackTime = late;
                next.MixTime = late;
            }
        }
        Flush();
    }

    /// <summary>The combined motion of all tracks now.</summary>
    internal SkeletonPose Evaluate()
    {
        // Tracks are laid on from 0 upwards, so a higher track at full alpha hides those below it.
        var pose = SkeletonPose.Setup;
        for (var i = 0; i < _tracks.Count; i++)
        {
            var entry = _tracks[i];
            if (entry == null) continue;
            // With nothing to mix from, or no mix time, the entry counts as fully in; this also
            // avoids dividing by zero.
            var mix = entry.MixingFrom == null || entry.MixDuration <= 0f ? 1f : Math.Clamp(entry.MixTime / entry.MixDuration, 0f, 1f);
            var from = entry.MixingFrom;
            if (entry.IsEmptyAnimation)
            {
                if (from == null) continue;
                var fromPose = PoseOf(from);
                // Track 0 has nothing below it and fades to the setup pose. A higher track loses
                // alpha instead, so the lower ones show through: a quarter into the mix, an alpha
                // of 1 has dropped to 0.75.
                if (i == 0) pose = SkeletonPose.Lerp(pose, SkeletonPose.Lerp(fromPose, SkeletonPose.Setup, mix), from.Alpha);
                else pose = SkeletonPose.Lerp(pose, fromPose, from.Alpha * (1f - mix));
                continue;
            }
            var own = PoseOf(entry);
            // After an empty entry there is no old motion to blend with, so the entry's own pose
            // is taken whole and its alpha grows with the mix. Between two real clips the poses
            // blend and the alpha stays the entry's own.
            var track = from == null || from.IsEmptyAnimation ? own : SkeletonPose.Lerp(PoseOf(from), own, mix);
            var alpha = from == null || !from.IsEmptyAnimation ? entry.Alpha : entry.Alpha * mix;
            pose = SkeletonPose.Lerp(pose, track, alpha);
        }
        return pose;
    }

    /// <summary>
    /// Outside a listener, the start has already been raised when the entry is returned; inside
    /// one, it follows later in the running Flush.
    /// </summary>
    private TrackEntry Set(int track, SkeletonClip animation, bool loop, float mix)
    {
        if (track < 0) throw new ArgumentOutOfRangeException(nameof(track), track, "Tracks count from 0.");
        var entry = new TrackEntry(animation, track, loop, ReferenceEquals(animation, Empty)) { MixDuration = mix };
        Replace(track, entry);
        Flush();
        return entry;
    }

    private static SkeletonPose PoseOf(TrackEntry e) => SkeletonPose.Evaluate(e.Animation, e.TrackTime, e.Loop);

    private SkeletonClip Find(string name) =>
        _data.FindAnimation(name) ?? throw new ArgumentException($"Skeleton '{_data.Name}' has no animation '{name}'.", nameof(name));

    /// <summary>
    /// Only records notices, so each caller must Flush once its own changes are done.
    /// </summary>
    private void Replace(int track, TrackEntry entry, bool keepQueue = false)
    {
        while (_tracks.Count <= track) _tracks.Add(null);
        var current = _tracks[track];
        if (current != null)
        {
            if (!keepQueue) current.Next = null;
            // Only the most recent entry keeps mixing out; older mixes end now.
            EndChain(current.MixingFrom);
            current.MixingFrom = null;
            // An old entry that fades out gets its end when the mix is over. Without a mix it ends
            // now, before the new entry's start.
            if (entry.MixDuration > 0f) entry.MixingFrom = current;
            else Notify(current, Notice.End);
        }
        _tracks[track] = entry;
        Notify(entry, Notice.Start);
    }

    private void Queue(int track, TrackEntry entry, float delay)
    {
        while (_tracks.Count <= track) _tracks.Add(null);
        var last = _tracks[track];
        if (last == null)
        {
            entry.Delay = Math.Max(0f, delay);
            if (entry.Delay <= 0f) Replace(track, entry);
            else
            {
                // Nothing on the track: wait on an empty entry.
                var wait = new TrackEntry(Empty, track, false, true);
                // The empty entry's track time serves as the clock for the delay. If the queued
                // entry has a mix, it then fades in from nothing.
                Replace(track, wait);
                wait.Next = entry;
            }
            return;
        }
        while (last.Next != null) last = last.Next;
        // Behind a 2 s clip and with a mix of 0.2 s, a delay of 0 gives 1.8 s and a delay of -0.5
        // gives 1.3 s; the result never drops below 0.
        entry.Delay = delay > 0f ? delay : Math.Max(0f, last.Animation.Duration - entry.MixDuration + delay);
        last.Next = entry;
    }

    private void EndMixing(TrackEntry entry)
    {
        var from = entry.MixingFrom;
        entry.MixingFrom = null;
        EndChain(from);
    }

    private void EndChain(TrackEntry? from)
    {
        for (var e = from; e != null; e = e.MixingFrom) Notify(e, Notice.End);
        if (from != null) from.MixingFrom = null;
    }

    /// <summary>
    /// Records what falls in the span just passed. The span excludes its start and includes its
    /// end, so a moment on the border of two steps is raised once.
    /// </summary>
    private void Advance(TrackEntry e, float dt)
    {
        var before = e.TrackTime;
        e.TrackTime += dt;
        var after = e.TrackTime;
        var d = e.Animation.Duration;
        if (d <= 0f)
        {
            // A clip of no length completes on the step that moves its time off zero.
            if (before <= 0f && !e.IsEmptyAnimation) Notify(e, Notice.Complete);
            return;
        }
        var events = e.Animation.Events;
        for (var j = 0; j < events.Count; j++)
        {
            var ev = events[j];
            if (e.Loop)
            {
                // Tries each pass the step touches. In a 2 s loop going from 1.9 to 2.1, an event
                // at 0.05 s falls at 0.05 and 2.05, and only the second lies in the span.
                for (var k = Math.Floor(before / d); k <= Math.Floor(after / d); k++)
                {
                    var at = k * d + ev.Time;
                    if (at > before && at <= after) Notify(e, Notice.Event, ev);
                }
            }
            else if (ev.Time > before && ev.Time <= after) Notify(e, Notice.Event, ev);
        }
        if (e.Loop)
        {
            // One completion per pass boundary crossed: a 1 s loop going from 0.9 to 2.1 gives 2.
            // The cap bounds the calls when a long step meets a very short clip.
            var passes = (int)Math.Min(64, Math.Floor(after / d) - Math.Floor(before / d));
            for (var i = 0; i < passes; i++) Notify(e, Notice.Complete);
        }
        else if (before < d && after >= d) Notify(e, Notice.Complete);
    }

    private void Notify(TrackEntry e, Notice kind, SkeletonEvent ev = default)
    {
        // An entry can end by being replaced, mixed out or cleared; the flag lets only the first
        // of these through.
        if (kind == Notice.End)
        {
            if (e.Ended) return;
            e.Ended = true;
        }
        _notices.Add((e, kind, ev));
    }

    private void Flush()
    {
        if (_dispatching) return;
        _dispatching = true;
        try
        {
            // The count is read anew on each turn, so notices added by a listener are delivered in
            // this same loop, after those already waiting. A foreach would throw on such a change.
            for (var i = 0; i < _notices.Count; i++)
            {
                var (e, kind, ev) = _notices[i];
                try
                {
                    switch (kind)
                    {
                        case Notice.Start: e.RaiseStart(); Start?.Invoke(e); break;
                        case Notice.Event: e.RaiseEvent(ev); Event?.Invoke(e, ev); break;
                        case Notice.Complete: e.RaiseComplete(); Complete?.Invoke(e); break;
                        default: e.RaiseEnd(); End?.Invoke(e); break;
                    }
                }
                catch (Exception x)
                {
                    // A failing listener is logged, and the remaining notices still go out.
                    Log.Exception(x, $"skeleton '{_data.Name}' {kind} listener of '{e.Animation.Name}'");
                }
            }
        }
        finally
        {
            _notices.Clear();
            _dispatching = false;
        }
    }

    private enum Notice
    {
        Start,
        Event,
        Complete,
        End,
    }
}
