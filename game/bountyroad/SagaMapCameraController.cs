/*
 * Moves an orthographic camera along the road by changing one focus point on the ground.
 * Initialise sets the limits and the fixed pitch, and DoIntro or NoIntro must follow before the
 * player gets control. Each frame Step runs the intro, or else a requested flight, or else
 * dragging and zooming. All of these move through FocusCameraOnPosition, which clamps the focus to
 * the road and, when it enters another pattern, shows the patterns around it and has the landscape
 * rebuilt. The ground corners of the view decide when the edge buttons appear.
 */
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Platform.Input;
using Racer.Platform.Rendering;

namespace Racer.Game.BountyRoad;

/// <summary>
/// The bounty road's camera: an orthographic view looking down at the road, kept on a focus point near
/// the road line. It flies the intro, flies to a requested point (ending the flight after its time if the
/// point cannot be reached), lets the player drag (with a glide) and zoom, and shows the patterns around it.
/// </summary>
public sealed class SagaMapCameraController() : SingletonBehaviour<SagaMapCameraController>(SecondCopy.LastWins)
{
    /// <summary>
    /// The view is orthographic, so this distance does not change the size of anything on screen.
    /// </summary>
    public const float CAMERA_DISTANCE = 50f;
    /// <summary>
    /// How far the focus may stray from the road line toward smaller Z; the next constant is the
    /// limit toward larger Z.
    /// </summary>
    public const float CAMERA_BELOW_PATTERN_LINE_DEFAULT_MARGIN = 4f;
    public const float CAMERA_ABOVE_PATTERN_LINE_DEFAULT_MARGIN = 2f;
    public const float CAMERA_MIN_ORTHOGRAPHIC_SIZE = 3f;
    public const float CAMERA_MAX_ORTHOGRAPHIC_SIZE = 7f;
    /// <summary>
    /// In world units per second; it caps both flights and drags.
    /// </summary>
    public const float CAMERA_MAX_SPEED = 300f;
    public const float CAMERA_PITCH_DEGREES = 55f;
    /// <summary>A flight gets this much longer than its planned time before it is ended where it stands.</summary>
    public const float FLIGHT_TIME_MARGIN = 0.5f;

    protected override bool SurvivesSceneLoads => false;

    public SagaMap? _sagaMap;
    public SagaMapBiomeManager? _sagaMapBiomeManager;
    public SagaMapPositionShortcut? _currentPositionShortcut;
    public SagaMapPositionShortcut? _rewardPositionShortcut;
    /// <summary>
    /// Starts at -1 so that even a count of 0 differs on the first refresh and the first unclaimed
    /// reward is looked up.
    /// </summary>
    public int claimedRewardsCountDuringThisGameSession = -1;
    public Reward? _firstUnclaimedReward;
    public Vector3 _cameraPreviousPosition;
    public float _cameraPreviousOrthographicSize;
    /// <summary>
    /// Ground corners of the view as (X, Z) pairs. They are valid only after
    /// UpdateCameraWorldCornerPositions has run for the current position and zoom.
    /// </summary>
    public Vector2 A, B, C, D;
    private bool _wasPopupVisible;
    /// <summary>
    /// The pattern holding the focus; the next search for a pattern starts from it.
    /// </summary>
    public int _currentFocusPatternIndex;
    /// <summary>
    /// Unit vector from the focus back to the camera, opposite to the viewing direction.
    /// </summary>
    public Vector3 _sagaMapToCameraDirection;
    public Vector3 _cameraCurrentFocusPosition;
    public Vector3 _cameraTargetFocusPosition;
    public bool _playerRequestedCameraFocus;
    public Action? _actionWhenCameraFocusFinished;
    public float _focusOnPositionSpeed;
    public float _cameraMinXPosition;
    public float _cameraMaxXPosition;
    /// <summary>
    /// True only in frames where Step gets as far as the player's input.
    /// </summary>
    public bool m_interactionsAllowed;
    public bool m_isPlayerMovingTheMap;
    public bool m_doingCurrencyRewardAnimation;
    public bool m_allowScrollAndZoom = true;
    /// <summary>
    /// Until an intro has ended or NoIntro has run, Step ignores flights and input.
    /// </summary>
    public bool _introFinished;
    /// <summary>
    /// The last drag step in world units. After release it is reapplied every frame and shrinks,
    /// which gives the glide.
    /// </summary>
    public Vector3 _cameraMovement;
    private float _flightElapsed;
    /// <summary>
    /// Seconds after which a flight ends even when clamping keeps the focus away from its target.
    /// </summary>
    private float _flightTimeLimit;
    private Vector3 _lastPointer;
    private bool _wasPressing;
    private float _lastTouchTime;
    private bool _started;

    // The running intro flight: focus keyframes and the zoom.
    private (Vector3 A, Vector3 B, Vector3 C, float D1, float D2, float S0, float ZoomOut, float Half)? _intro;
    private float _introElapsed;

    /// <summary>
    /// Drops a running intro and the waiting callback without calling it.
    /// </summary>
    protected override void OnDisable()
    {
        _intro = null;
        _actionWhenCameraFocusFinished = null;
        m_doingCurrencyRewardAnimation = false;
        m_isPlayerMovingTheMap = false;
    }

    private Camera? Cam => _sagaMap?.m_sagaMapCamera;

    /// <summary>Takes the road and places the camera at the previous visit's points.</summary>
    public void Initialise()
    {
        // Works once, whether it is reached from Start or from an intro method. The road's
        // patterns must therefore exist at the first call.
        if (_started) return;
        _started = true;
        _sagaMap ??= SagaMap.Instance;
        if (_sagaMap == null || _sagaMap.m_allSagaMapPatterns.Count == 0) return;
        var patterns = _sagaMap.m_allSagaMapPatterns;
        _cameraMinXPosition = patterns[0].GetPatternStartWorldPosition().X;
        // The right limit stops 12 units before the road's end. Math.Clamp throws when its maximum
        // is below its minimum, so on a short road the limit falls back to the left one.
        _cameraMaxXPosition = Math.Max(_cameraMinXPosition, patterns[^1].GetPatternEndWorldPosition().X - 12f);
        var pitch = CAMERA_PITCH_DEGREES * MathF.PI / 180f;
        // At 55 degrees this is about (0, -0.82, 0.57): down and toward larger Z, the same
        // direction the rotation below gives the camera.
        var forward = Vector3.Normalize(new Vector3(0, -MathF.Sin(pitch), MathF.Cos(pitch)));
        _sagaMapToCameraDirection = -forward;
        if (Cam is { } cam) cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch);
        var profile = GameManager.Instance.playerProfile;
        // Also sets the current pattern index, from which the focusing call below starts its
        // search.
        _cameraCurrentFocusPosition = GetFocusPositionFromCompetitivePoints(profile?.competitivePointsWhenLastVisitedSagaMap ?? 0, out _currentFocusPatternIndex, false);
        FocusCameraOnPosition(_cameraCurrentFocusPosition, true);
    }

    protected override void Start() => Initialise();

    /// <summary>
    /// The first pattern that accepts the points decides. With onPatternLine the point on the road
    /// line is returned as it is; otherwise the pattern's own focus point is pulled within the
    /// margins. If no pattern accepts them, the result is the world origin and index 0.
    /// </summary>
    public Vector3 GetFocusPositionFromCompetitivePoints(int competitivePoints, out int patternIndex, bool onPatternLine)
    {
        var patterns = _sagaMap?.m_allSagaMapPatterns ?? [];
        for (var i = 0; i < patterns.Count; i++)
        {
            if (!patterns[i].TryGetCameraFocusPosition(competitivePoints, out var line, out var raw)) continue;
            patternIndex = i;
            return onPatternLine ? line : GetClampedFocusPosition(raw, line);
        }
        patternIndex = 0;
        return Vector3.Zero;
    }

    public static Vector3 GetClampedFocusPosition(Vector3 requested, Vector3 onLine)
    {
        var offset = requested - onLine;
        var distance = offset.Length();
        // A request exactly on the line has no direction, and dividing by its length would give
        // NaN.
        if (distance <= 0f) return onLine;
        var limit = requested.Z < onLine.Z ? CAMERA_BELOW_PATTERN_LINE_DEFAULT_MARGIN : CAMERA_ABOVE_PATTERN_LINE_DEFAULT_MARGIN;
        // Shortens the offset but keeps its direction. Straight above the line, 10 units become 2;
        // straight below, 3 units stay 3 because the limit there is 4.
        return onLine + offset / distance * Math.Min(limit, distance);
    }

    /// <summary>
    /// Finds the pattern under the focus, clamps the point to the road and moves the camera. The
    /// initialization flag forces the visibility update even when the pattern stays the same.
    /// </summary>
    public void FocusCameraOnPosition(Vector3 focus, bool initialization)
    {
        var patterns = _sagaMap?.m_allSagaMapPatterns;
        if (patterns == null || patterns.Count == 0) return;
        var i = Math.Clamp(_currentFocusPatternIndex, 0, patterns.Count - 1);
        var index = i;
        // Most moves stay within the current pattern, so it is tried first. The search then goes
        // only toward the side where the focus lies.
        if (!patterns[i].IsInPattern(focus, out var projection))
        {
            var step = focus.X >= patterns[i].GetPatternCenterWorldPosition().X ? 1 : -1;
            for (var j = i + step; j >= 0 && j < patterns.Count; j += step)
            {
                if (!patterns[j].IsInPattern(focus, out var p)) continue;
                index = j;
                projection = p;
                break;
            }
        }
        // If no pattern matched, the index is unchanged and the current pattern's projection still
        // serves, which holds the focus near the road.
        var clamped = GetClampedFocusPosition(focus, projection);
        clamped.X = Math.Clamp(clamped.X, _cameraMinXPosition, _cameraMaxXPosition);
        _cameraCurrentFocusPosition = clamped;
        // Backs off from the focus against the viewing direction. The extra 3 in Z moves the
        // view's centre ahead, so the focus appears below the middle of the screen.
        if (Cam is { } cam) cam.Transform.Position = clamped + CAMERA_DISTANCE * _sagaMapToCameraDirection + new Vector3(0, 0, 3);
        var changed = index != _currentFocusPatternIndex;
        _currentFocusPatternIndex = index;
        // The update rebuilds the whole landscape, so it runs only when the pattern changes, not
        // on every move.
        if (initialization || changed) UpdatePatternsVisibility();
    }

    public void UpdatePatternsVisibility()
    {
        var patterns = _sagaMap?.m_allSagaMapPatterns;
        if (patterns == null || patterns.Count == 0) return;
        // Shows up to two patterns on either side of the current one: index 0 of a long road gives
        // 0 to 2, index 5 gives 3 to 7.
        var first = Math.Max(0, _currentFocusPatternIndex - 2);
        var last = Math.Min(patterns.Count - 1, _currentFocusPatternIndex + 2);
        for (var i = 0; i < patterns.Count; i++)
        {
            if (i < first || i > last) patterns[i].Hide();
        }
        for (var i = first; i <= last; i++) patterns[i].Show();
        _sagaMapBiomeManager?.RefreshBiomesVisuals(first, last);
    }

    /// <summary>
    /// Two legs: from the present focus to the first target, then on to the second. Both targets
    /// lie on the road line.
    /// </summary>
    public void DoIntro(int targetCP1, float duration1, int targetCP2, float duration2)
    {
        Initialise();
        var a = _cameraCurrentFocusPosition;
        var b = GetFocusPositionFromCompetitivePoints(targetCP1, out _, true);
        var c = GetFocusPositionFromCompetitivePoints(targetCP2, out _, true);
        StartIntro(a, b, c, duration1, duration2);
    }

    public void DoIntro(int targetCP, float duration)
    {
        Initialise();
        var b = GetFocusPositionFromCompetitivePoints(targetCP, out _, true);
        // One leg is stored as two with the same end and a second duration of 0.
        StartIntro(_cameraCurrentFocusPosition, b, b, duration, 0f);
    }

    private void StartIntro(Vector3 a, Vector3 b, Vector3 c, float d1, float d2)
    {
        var s0 = Cam?.OrthographicSize ?? 5f;
        var total = d1 + d2;
        // Intros over 5 seconds zoom out by one unit per further 5 seconds, up to the maximum.
        // From size 5, 15 seconds give 7 with a 5 second ease at each end; 8 seconds give 5.6 and
        // 4 second eases.
        _intro = (a, b, c, d1, d2, s0, Math.Min(s0 + Math.Max(0f, total - 5f) / 5f, CAMERA_MAX_ORTHOGRAPHIC_SIZE), Math.Min(5f, total * 0.5f));
        _introElapsed = 0f;
        // An intro without duration ends at once.
        if (total <= 0f) FinishIntro();
    }

    /// <summary>
    /// Skips the flight: it puts the focus at the given points and opens the camera to the player.
    /// </summary>
    public void NoIntro(int currentSagaMapCompetitivePoints)
    {
        Initialise();
        FocusCameraOnPosition(GetFocusPositionFromCompetitivePoints(currentSagaMapCompetitivePoints, out _, false), false);
        _introFinished = true;
    }

    public bool IntroRunning => _intro != null;

    private void FinishIntro()
    {
        // Restores the zoom the intro started from. Both steps need the stored intro, so it is
        // cleared only after them.
        if (_intro is { } intro && Cam is { } cam) cam.OrthographicSize = intro.S0;
        if (_intro is { } done) FocusCameraOnPosition(done.D2 > 0 ? done.C : done.B, false);
        _intro = null;
        _introFinished = true;
    }

    private void StepIntro(float dt)
    {
        if (_intro is not { } intro) return;
        _introElapsed += dt;
        var e = _introElapsed;
        var total = intro.D1 + intro.D2;
        // Past this test the time is below the total, so a second leg that is reached has a
        // duration above 0 and the division below is sound.
        if (e >= total)
        {
            FinishIntro();
            return;
        }
        var focus = e < intro.D1
            ? Vector3.Lerp(intro.A, intro.B, InOutSine(e / intro.D1))
            : Vector3.Lerp(intro.B, intro.C, InOutSine((e - intro.D1) / intro.D2));
        if (Cam is { } cam)
        {
            var h = intro.Half;
            // Rises from 0 to 1 over the first h seconds, holds, and falls back over the last h.
            // When h is half the total there is no hold.
            var zoom = h <= 0 ? 0f : e < h ? InOutSine(e / h) : e < total - h ? 1f : InOutSine((total - e) / h);
            cam.OrthographicSize = intro.S0 + (intro.ZoomOut - intro.S0) * zoom;
        }
        FocusCameraOnPosition(focus, false);
    }

    /// <summary>Starts a flight there; it arrives in at most a third of a second, and ends after that time (plus a margin) even if the clamped focus cannot reach the point.</summary>
    public void RequestCameraFocus(Vector3 requestedFocusPosition, Action? onCameraFocusFinished)
    {
        // Without patterns there is nowhere to fly, so the callback runs at once, before this
        // method returns.
        var patterns = _sagaMap?.m_allSagaMapPatterns;
        if (patterns == null || patterns.Count == 0)
        {
            onCameraFocusFinished?.Invoke();
            return;
        }
        var p = requestedFocusPosition;
        p.X = Math.Clamp(p.X, _cameraMinXPosition, _cameraMaxXPosition);
        Vector3? projection = null;
        foreach (var pattern in patterns)
        {
            if (!pattern.IsInPattern(p, out var pr)) continue;
            projection = pr;
            break;
        }
        // A point outside every pattern is measured against the last pattern's line.
        if (projection == null)
        {
            patterns[^1].IsInPattern(p, out var onLastLine);
            projection = onLastLine;
        }
        _cameraTargetFocusPosition = GetClampedFocusPosition(p, projection.Value);
        var distance = Vector3.Distance(_cameraCurrentFocusPosition, _cameraTargetFocusPosition);
        // Ten units are flown at 30 per second, taking a third of a second. Beyond 100 units the
        // cap holds: 150 units take half a second.
        _focusOnPositionSpeed = Math.Min(CAMERA_MAX_SPEED, 3f * distance);
        _flightElapsed = 0f;
        // A flight of no distance has speed 0; the test avoids 0 / 0 and leaves just the margin.
        _flightTimeLimit = (_focusOnPositionSpeed > 0f ? distance / _focusOnPositionSpeed : 0f) + FLIGHT_TIME_MARGIN;
        _playerRequestedCameraFocus = true;
        // A new request replaces the target and callback of a flight still under way; the earlier
        // callback is not called.
        _actionWhenCameraFocusFinished = onCameraFocusFinished;
    }

    public bool FlightUnderWay => _playerRequestedCameraFocus;

    protected override void Update() => Step(GameTime.DeltaTime);

    /// <summary>One frame of the camera; the frame update calls it with the frame time.</summary>
    public void Step(float dt)
    {
        // An intro owns the camera: flights, buttons and input wait until it ends.
        if (_intro != null)
        {
            StepIntro(dt);
            return;
        }
        if (!_introFinished || m_doingCurrencyRewardAnimation) return;
        // Stays false for the whole flight, since the early return below skips the line that sets
        // it.
        m_interactionsAllowed = false;
        RefreshPositionShortcuts();
        if (_playerRequestedCameraFocus)
        {
            _flightElapsed += dt;
            var toTarget = _cameraTargetFocusPosition - _cameraCurrentFocusPosition;
            // Arrival means closer than about 0.32 units, the root of 0.1. The time limit ends
            // flights whose target lies outside what clamping allows.
            if (toTarget.LengthSquared() > 0.1f && _flightElapsed < _flightTimeLimit)
            {
                var d = toTarget.Length();
                // The step is cut to the remaining distance, so a long frame cannot overshoot.
                FocusCameraOnPosition(_cameraCurrentFocusPosition + toTarget / d * Math.Min(d, _focusOnPositionSpeed * dt), false);
                return;
            }
            // Cleared before the callback, so that a callback may request the next flight without
            // having it cancelled here.
            _playerRequestedCameraFocus = false;
            _actionWhenCameraFocusFinished?.Invoke();
        }
        m_interactionsAllowed = true;
        Drag(dt);
    }

    private void Drag(float dt)
    {
        var cam = Cam;
        if (cam == null) return;
        // An open popup blocks dragging, zooming and also the glide.
        if (SagaMapPopupManager.Instance?.IsPopupVisible() == true) return;
        if (Input.TouchCount == 2)
        {
            Pinch(cam, Input.GetTouch(0), Input.GetTouch(1));
            return;
        }
        var wheel = Input.MouseScrollDelta;
        if (wheel != 0f && m_allowScrollAndZoom)
            cam.OrthographicSize = Math.Clamp(cam.OrthographicSize - wheel * 0.5f, CAMERA_MIN_ORTHOGRAPHIC_SIZE, CAMERA_MAX_ORTHOGRAPHIC_SIZE);
        // Three or more fingers count as a drag; exactly two were handled as a pinch above.
        var pressing = Input.GetMouseButton(0) || Input.TouchCount == 1 || Input.TouchCount >= 3;
        if (!pressing)
        {
            m_isPlayerMovingTheMap = false;
            _wasPressing = false;
            if (_cameraMovement.LengthSquared() > 0.01f)
            {
                // The divisor grows with the time since the last touch: 1 at release and about
                // 1.17 after one second. It is applied every frame, and the glide stops once a
                // step is no longer than 0.1 units.
                _cameraMovement /= Math.Max(1f, 1f + 0.25f * MathF.Log(GameTime.Time + 1f - _lastTouchTime));
                FocusCameraOnPosition(_cameraCurrentFocusPosition + _cameraMovement, false);
            }
            return;
        }
        if (!m_allowScrollAndZoom) return;
        var pointer = Input.MousePosition;
        // On the first frame of a press both points are the same, so the map does not jump to the
        // new finger position.
        if (!_wasPressing) _lastPointer = pointer;
        _wasPressing = true;
        // Both screen points are cast with the camera as it stands now. The camera moved after the
        // last frame, so a stored ground point would no longer match the old pointer position.
        if (Ground(cam, _lastPointer) is { } from && Ground(cam, pointer) is { } to)
        {
            // Old minus new moves the focus against the finger, which keeps the grabbed ground
            // under it.
            var step = from - to;
            var max = CAMERA_MAX_SPEED * dt;
            // The max > 0 test leaves the step uncapped when the frame time is 0.
            if (step.Length() > max && max > 0) step = Vector3.Normalize(step) * max;
            _cameraMovement = step;
            FocusCameraOnPosition(_cameraCurrentFocusPosition + step, false);
            // Steps of up to 0.1 units do not set the flag, so a slightly shaky tap is not taken
            // for a drag.
            if (step.LengthSquared() > 0.01f) m_isPlayerMovingTheMap = true;
        }
        _lastPointer = pointer;
        _lastTouchTime = GameTime.Time;
    }

    /// <summary>Two fingers zoom: spreading them by 50 pixels narrows the view by one unit, within its limits.</summary>
    private void Pinch(Camera cam, Touch first, Touch second)
    {
        if (!m_allowScrollAndZoom) return;
        // Stops any glide, so that the map does not slide on when the fingers lift.
        _cameraMovement = Vector3.Zero;
        var now = Vector2.Distance(first.Position, second.Position);
        // Subtracting each finger's movement gives the distance between them one frame ago.
        var before = Vector2.Distance(first.Position - first.DeltaPosition, second.Position - second.DeltaPosition);
        cam.OrthographicSize = PinchedSize(cam.OrthographicSize, before, now);
        _lastPointer = new Vector3(first.Position, 0f);
        _lastTouchTime = GameTime.Time;
        m_isPlayerMovingTheMap = true;
    }

    /// <summary>
    /// Spreading from 100 to 150 pixels takes size 5 to 4. From 3.5, spreading by 100 would give
    /// 1.5, which is held at 3.
    /// </summary>
    public static float PinchedSize(float size, float distanceBefore, float distanceNow) =>
        Math.Clamp(size + (distanceBefore - distanceNow) / 50f, CAMERA_MIN_ORTHOGRAPHIC_SIZE, CAMERA_MAX_ORTHOGRAPHIC_SIZE);

    /// <summary>
    /// Keeps the two edge buttons up to date: the player's one while their dot is out of view, the reward's one while
    /// the next reward to claim lies left of the view; only when the claims, the view or the popups changed.
    /// </summary>
    public void RefreshPositionShortcuts()
    {
        var cam = Cam;
        var map = _sagaMap;
        if (cam == null || map == null) return;
        var changed = false;
        var rewards = PlayerDataManager.Instance?.playerRewards;
        var claims = rewards?.claimedRewardsCountDuringThisGameSession ?? 0;
        if (claims != claimedRewardsCountDuringThisGameSession)
        {
            if (rewards?.firstUnclaimedReward is { } first)
            {
                // Takes the map's own key object with the same ID, which the dictionary lookup
                // further down is sure to find.
                foreach (var reward in map.m_rewardToWorldLocationDictionary.Keys)
                {
                    if (reward.uniqueID != first.uniqueID) continue;
                    _firstUnclaimedReward = reward;
                    break;
                }
            }
            else _firstUnclaimedReward = null;
            claimedRewardsCountDuringThisGameSession = claims;
            changed = true;
        }
        if (cam.Transform.Position != _cameraPreviousPosition || cam.OrthographicSize != _cameraPreviousOrthographicSize)
        {
            // Must precede the view tests below, which read the corners.
            UpdateCameraWorldCornerPositions();
            _cameraPreviousPosition = cam.Transform.Position;
            _cameraPreviousOrthographicSize = cam.OrthographicSize;
            changed = true;
        }
        var popup = SagaMapPopupManager.Instance?.IsPopupVisible() == true;
        // A popup opening or closing counts as a change too; if nothing changed, the buttons stay
        // as they are.
        if (popup != _wasPopupVisible) _wasPopupVisible = popup;
        else if (!changed) return;

        var playerLeft = false;
        var player = map.m_sagaMapCompetitivePointsWorldPosition;
        if (popup || IsInCameraView(player)) _currentPositionShortcut?.Hide();
        else _currentPositionShortcut?.Show(player, out playerLeft, null);
        // The reward's button gives way to a popup and to a player button that reports the left
        // side. It also hides when there is no reward to claim, the reward has no place on the
        // map, or that place is already in view.
        if (popup || playerLeft || _firstUnclaimedReward == null
            || !map.m_rewardToWorldLocationDictionary.TryGetValue(_firstUnclaimedReward, out var at) || IsInCameraView(at))
        {
            _rewardPositionShortcut?.Hide();
            return;
        }
        if (IsLeftOfCameraView(at)) _rewardPositionShortcut?.Show(at, out _, _firstUnclaimedReward);
    }

    /// <summary>The ground under the view's bottom-left (A), top-left (B) and top-right (C) corners, and D to close the shape.</summary>
    public void UpdateCameraWorldCornerPositions()
    {
        if (Cam is not { } cam) return;
        var w = Math.Max(1, Screen.Width);
        var h = Math.Max(1, Screen.Height);
        Vector2 Hit(float x, float y) => Ground(cam, new Vector3(x, y, 0)) is { } g ? new Vector2(g.X, g.Z) : Vector2.Zero;
        A = Hit(0, 0);
        B = Hit(0, h - 1);
        C = Hit(w - 1, h - 1);
        // The rays of an orthographic view are parallel, so its outline on level ground is a
        // parallelogram and the fourth corner follows from the other three.
        D = A + (C - B);
    }

    /// <summary>Between the view's left and right edges on the ground.</summary>
    public bool IsInCameraView(Vector3 position)
    {
        // Tests only the position along the bottom edge. With A (0, 0) and D (10, 0), the point
        // (4, 7) gives 40 and 60 and is inside; how far up or down it lies does not matter.
        var p = new Vector2(position.X, position.Z);
        return Vector2.Dot(p - A, D - A) >= 0 && Vector2.Dot(p - D, A - D) >= 0;
    }

    /// <summary>
    /// Negative means before A along the bottom edge: with the same corners, (-2, 5) gives -20.
    /// </summary>
    public bool IsLeftOfCameraView(Vector3 position) => Vector2.Dot(new Vector2(position.X, position.Z) - A, D - A) < 0;

    /// <summary>
    /// Intersects the ray through a screen point with the plane Y = 0. From height 41 with
    /// direction Y -0.82, t is 50. Null means the ray is almost level or the ground lies behind its
    /// start.
    /// </summary>
    private static Vector3? Ground(Camera cam, Vector3 screen)
    {
        var ray = cam.ScreenPointToRay(screen);
        if (MathF.Abs(ray.Direction.Y) < 1e-5f) return null;
        var t = -ray.Origin.Y / ray.Direction.Y;
        return t < 0 ? null : ray.GetPoint(t);
    }

    /// <summary>
    /// Eases at both ends: 0.25 gives about 0.15, 0.5 gives 0.5 and 1 gives 1. Input outside 0 to 1
    /// is clamped.
    /// </summary>
    private static float InOutSine(float t) => -(MathF.Cos(MathF.PI * Math.Clamp(t, 0f, 1f)) - 1f) * 0.5f;
}
