using System.Globalization;
using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>
/// The race HUD's frame-rate meter: the rate of each frame, or the mean of the last <see cref="SampleSize"/>
/// samples, and the race's average, lowest and highest rate from the countdown on (for the results screen),
/// with the tile and place where a bot ran when the rate was lowest. Enabled for the developer settings that
/// ask for it.
/// </summary>
public sealed class FPSCalculator : Behaviour
{
    public const int FPS_TEXTS = 300;

    /// <summary>"FPS : 0" to "FPS : 298", then "FPS : 299+".</summary>
    public static readonly string[] FpsStringMap = BuildMap("FPS : ");

    public bool GroupSampling = true;
    public int SampleSize = 20;
    public bool Smoothed = true;
    public bool ForceIntResult = true;
    public bool ZeroAllocOnly;
    public bool UseSystemTick;

    public float[] FpsSamples = [];
    public int SampleIndex;
    public int TextUpdateIndex;

    private float _fps;
    private string _localfps = "";
    private int _sysLastSysTick;
    private int _sysLastFrameRate;
    private int _sysFrameRate;
    private int _numberOfFrame;
    private float _sumFPS;
    private float _lowerFPS = 100f;
    private float _higherFPS;
    private float _lastFPS = 100f;
    private string _tileName = "";
    private Vector3 _positionPlayer;
    private bool _countdownSeen;
    private float _smoothDeltaTime;

    /// <summary>Shows the meter's text; none for a meter without a label.</summary>
    public Text? label;

    /// <summary>The system tick in milliseconds (the real clock by default; tests give their own).</summary>
    public Func<int> SystemTick = static () => Environment.TickCount;

    public float Framerate => _fps;

    /// <summary>The meter's text for <paramref name="rate"/> from the prebuilt table, clamped to 0..299.</summary>
    public static string TextFor(float rate) => FpsStringMap[Math.Clamp((int)rate, 0, FPS_TEXTS - 1)];

    internal static string[] BuildMap(string prefix)
    {
        var map = new string[FPS_TEXTS];
        for (var i = 0; i < FPS_TEXTS - 1; i++) map[i] = prefix + i.ToString(CultureInfo.InvariantCulture);
        map[FPS_TEXTS - 1] = prefix + (FPS_TEXTS - 1).ToString(CultureInfo.InvariantCulture) + "+";
        return map;
    }

    public void Reset()
    {
        SampleSize = 20;
        Smoothed = true;
        ForceIntResult = true;
        UseSystemTick = false;
    }

    protected override void Start()
    {
        FpsSamples = new float[Math.Max(1, SampleSize)];
        Array.Fill(FpsSamples, 0.001f);
        Enabled = IsWanted(GameManager.Instance.playerDebugConfiguration?.debugInfoType ?? DebugInfoType.NONE);
        label?.GameObject.SetActive(Enabled);
    }

    /// <summary>The settings under which the race HUD measures its frame rate.</summary>
    public static bool IsWanted(DebugInfoType type) => type is DebugInfoType.FPS or DebugInfoType.FRAME_RATE_TEST or DebugInfoType.DONT_SPAWN_ZOMBIES;

    protected override void Update()
    {
        // The countdown's step 3 is where the race's statistics begin.
        var countdown = GameManager.Instance.getGameState() == GameState.Countdown;
        if (countdown && !_countdownSeen) InitFPSStats();
        _countdownSeen = countdown;
        Step();
    }

    /// <summary>One frame of the meter.</summary>
    public void Step()
    {
        if (FpsSamples.Length == 0) Start();
        if (GroupSampling) Group();
        else SingleFrame();
        _localfps = ZeroAllocOnly ? TextFor(_fps) : _fps.ToString(CultureInfo.CurrentCulture);
        if (label != null) label.Value = ZeroAllocOnly ? _localfps : "FPS : " + _localfps;
        SampleIndex = SampleIndex >= SampleSize - 1 ? 0 : SampleIndex + 1;
    }

    public string getFPSString() => _localfps;

    public void InitFPSStats()
    {
        _sumFPS = 0f;
        _numberOfFrame = 0;
        _lowerFPS = _fps;
        _higherFPS = 0f;
        _lastFPS = _fps;
        _tileName = "";
    }

    public int GetAverageFPS() => _numberOfFrame == 0 ? 0 : (int)Math.Round(_sumFPS / _numberOfFrame, MidpointRounding.AwayFromZero);

    public int GetLowerFPS() => (int)Math.Round(_lowerFPS, MidpointRounding.AwayFromZero);

    public int GetHigherFPS() => (int)Math.Round(_higherFPS, MidpointRounding.AwayFromZero);

    public string GetTileStringLowestFPS() => _tileName;

    public Vector3 GetPlayerPositionLowestFPS() => _positionPlayer;

    /// <summary>"average : lowest - highest" while the meter runs; empty otherwise.</summary>
    public string Summary() => Enabled && GameObject.ActiveInHierarchy
        ? string.Create(CultureInfo.InvariantCulture, $"{GetAverageFPS()} : {GetLowerFPS()} - {GetHigherFPS()}")
        : "";

    private float Sample()
    {
        if (UseSystemTick) return GetSystemFramerate();
        var dt = GameTime.DeltaTime;
        if (dt > 0f) _smoothDeltaTime = _smoothDeltaTime <= 0f ? dt : _smoothDeltaTime + (dt - _smoothDeltaTime) * 0.2f;
        var used = Smoothed ? _smoothDeltaTime : dt;
        return used > 0f ? 1f / used : 0f;
    }

    public void SingleFrame()
    {
        _fps = Sample();
        if (ForceIntResult) _fps = (int)_fps;
        UpdateFPSStats(_fps);
    }

    public void Group()
    {
        FpsSamples[SampleIndex % FpsSamples.Length] = Sample();
        var sum = 0f;
        for (var i = 0; i < Math.Min(SampleSize, FpsSamples.Length); i++) sum += FpsSamples[i];
        _fps = sum / FpsSamples.Length;
        if (ForceIntResult) _fps = (int)_fps;
        UpdateFPSStats(_fps);
    }

    /// <summary>Frames counted over each whole second of the system tick; the count of the last completed second.</summary>
    public int GetSystemFramerate()
    {
        var now = SystemTick();
        if (now - _sysLastSysTick >= 1000)
        {
            _sysLastFrameRate = _sysFrameRate;
            _sysFrameRate = 0;
            _sysLastSysTick = now;
        }
        _sysFrameRate++;
        return _sysLastFrameRate;
    }

    private void UpdateFPSStats(float f)
    {
        _sumFPS += f;
        _numberOfFrame++;
        if (f > _higherFPS) _higherFPS = f;
        if (f < _lowerFPS) _lowerFPS = f;
        if (f > _lastFPS && _lowerFPS == _lastFPS)
        {
            foreach (var p in RaceSession.Current.Runners)
            {
                if (p == null || p.playerAI == null || p.playerControl?.currentTile is not { } tile) continue;
                _tileName = tile.Name;
                _positionPlayer = p.Transform.Position;
            }
        }
        _lastFPS = f;
    }
}
