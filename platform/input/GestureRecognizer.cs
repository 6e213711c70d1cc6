/*
 * Keeps one Track per finger between frames and judges each touch by how far and how long it has
 * gone from its start. InputSystem calls Process once a frame, after rebuilding its touches, and
 * then matches the swipes to bound actions. Process empties the last frame's list, checks each
 * touch for swipe, drag and tap, then looks for a pinch, and drops the tracks of finished touches
 * last. Gestures exposes that same list, so its content lasts only until the next Process or
 * Reset.
 */
using System.Numerics;

namespace Racer.Platform.Input;

/// <summary>
/// Turns the frame's touches into swipes, taps, drags and pinches. It reads only the touches it is
/// given and the clock it is told, so tests drive it exactly. One swipe per touch: a touch that
/// has swiped does not swipe again until it is lifted.
/// </summary>
public sealed class GestureRecognizer
{
    private readonly Dictionary<int, Track> _tracks = [];
    private readonly List<Gesture> _gestures = [];
    private readonly List<int> _gone = [];
    /// <summary>
    /// Negative while no pinch is under way; only the sign is tested, as the change of distance
    /// comes from the touches' previous positions.
    /// </summary>
    private float _lastPinchDistance = -1f;

    public GestureSettings Settings { get; } = new();

    /// <summary>The gestures recognised in the last frame, in order.</summary>
    public IReadOnlyList<Gesture> Gestures => _gestures;

    /// <summary>Processes one frame of touches at real time <paramref name="now"/> on a screen of the given size.</summary>
    public void Process(IReadOnlyList<Touch> touches, double now, float screenWidth, float screenHeight, float wheel = 0f, Vector2 pointer = default)
    {
        _gestures.Clear();
        // Scales the limits to the screen: 800 by 600 gives a diagonal of 1000, so the default tap
        // limit is 20 pixels.
        var diagonal = MathF.Sqrt(screenWidth * screenWidth + screenHeight * screenHeight);
        var swipeMin = diagonal * Settings.SwipeMinFraction;
        var tapMax = diagonal * Settings.TapMaxMoveFraction;

        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            // A touch first seen after its Began still gets a track, starting where it is now; a
            // new Began replaces an old track, so the finger may swipe again.
            if (t.Phase == TouchPhase.Began || !_tracks.ContainsKey(t.FingerId))
                _tracks[t.FingerId] = new Track { Start = t.Position, StartTime = now };
            var track = _tracks[t.FingerId];
            var move = t.Position - track.Start;
            // Keeps the farthest reach, so a finger that wanders off and comes back is no tap.
            track.MaxMove = MathF.Max(track.MaxMove, move.Length());

            // Ended counts too, so a swipe that gets long enough only in its release frame is
            // still found.
            if (t.Phase is TouchPhase.Moved or TouchPhase.Ended && track.CanSwipe
                && SwipeClassifier.IsLongEnough(move.X, move.Y, swipeMin))
            {
                track.CanSwipe = false;
                _gestures.Add(new Gesture(GestureKind.Swipe, t.FingerId, t.Position, track.Start, t.DeltaPosition,
                    SwipeClassifier.Classify(move.X, move.Y), (float)SwipeClassifier.AngleFromUp(move.X, move.Y)));
            }

            if (!track.Dragging && t.IsDown && track.MaxMove >= Settings.DragThresholdPixels)
            {
                track.Dragging = true;
                // Delta is the whole move since the start here, but one frame's move in the Drag
                // gestures that follow from the next frame on.
                _gestures.Add(new Gesture(GestureKind.DragBegin, t.FingerId, t.Position, track.Start, move));
            }
            else if (track.Dragging && t.Phase == TouchPhase.Moved)
            {
                _gestures.Add(new Gesture(GestureKind.Drag, t.FingerId, t.Position, track.Start, t.DeltaPosition));
            }

            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                if (track.Dragging)
                    _gestures.Add(new Gesture(GestureKind.DragEnd, t.FingerId, t.Position, track.Start, t.DeltaPosition));
                // A canceled touch ends its drag but makes no tap.
                if (t.Phase == TouchPhase.Ended && track.MaxMove <= tapMax && now - track.StartTime <= Settings.TapMaxDuration)
                    _gestures.Add(new Gesture(GestureKind.Tap, t.FingerId, t.Position, track.Start, Vector2.Zero, TapCount: Math.Max(1, t.TapCount)));
                _gone.Add(t.FingerId);
            }
        }

        var down = 0;
        Touch a = default, b = default;
        for (var i = 0; i < touches.Count; i++)
        {
            if (!touches[i].IsDown) continue;
            if (down == 0) a = touches[i];
            else if (down == 1) b = touches[i];
            down++;
        }
        // Exactly two fingers pinch; the first such frame only stores the distance. Later, going
        // from 100 to 130 pixels apart gives a PinchDelta of 30.
        if (down == 2)
        {
            var d = Vector2.Distance(a.Position, b.Position);
            var before = Vector2.Distance(a.PreviousPosition, b.PreviousPosition);
            if (_lastPinchDistance >= 0f && MathF.Abs(d - before) > 0f)
                _gestures.Add(new Gesture(GestureKind.Pinch, a.FingerId, (a.Position + b.Position) * 0.5f, (a.StartPosition + b.StartPosition) * 0.5f,
                    Vector2.Zero, PinchDistance: d, PinchDelta: d - before));
            _lastPinchDistance = d;
        }
        else
        {
            _lastPinchDistance = -1f;
        }
        if (wheel != 0f)
            _gestures.Add(new Gesture(GestureKind.Pinch, -1, pointer, pointer, Vector2.Zero, PinchDelta: wheel * Settings.WheelPinchPixels));

        foreach (var id in _gone) _tracks.Remove(id);
        _gone.Clear();
    }

    /// <summary>
    /// A finger still down afterwards gets a fresh track at its next position. Settings are kept.
    /// </summary>
    public void Reset()
    {
        _tracks.Clear();
        _gestures.Clear();
        _lastPinchDistance = -1f;
    }

    private sealed class Track
    {
        public Vector2 Start;
        public double StartTime;
        public float MaxMove;
        public bool CanSwipe = true;
        public bool Dragging;
    }
}
