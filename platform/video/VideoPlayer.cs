using Racer.Platform.Objects;
using Racer.Platform.Timing;
using Racer.Platform.Ui;

namespace Racer.Platform.Video;

/// <summary>
/// Plays a <see cref="VideoClip"/> into <see cref="Texture"/> (show it with a raw image). A clip is
/// set directly or by <see cref="Url"/>, a local path (relative to the data folder, or absolute);
/// network addresses are refused. <see cref="Prepare"/> loads in the player's next frame and then
/// raises <see cref="Prepared"/>; <see cref="Play"/> prepares first when needed and raises
/// <see cref="PlaybackStarted"/> when the first frame shows. At the end of the clip
/// <see cref="LoopPointReached"/> is raised, and it starts over when looping or stops on its last frame.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    private VideoClip? _clip;
    private string? _url;
    private bool _preparing;
    private bool _playRequested;
    private bool _startedRaised;
    private int _shown = -1;

    public VideoClip? Clip
    {
        get => _clip;
        set { Stop(); _clip = value; _url = null; Texture = null; IsPrepared = false; }
    }

    /// <summary>A local clip folder; setting it replaces the clip.</summary>
    public string? Url
    {
        get => _url;
        set { Stop(); _url = value; _clip = null; Texture = null; IsPrepared = false; }
    }

    public bool IsLooping { get; set; }

    public bool PlayOnAwake { get; set; }

    /// <summary>Runs on unscaled time (plays on while the game is paused).</summary>
    public bool UseUnscaledTime { get; set; }

    public float PlaybackSpeed { get; set; } = 1f;

    /// <summary>Given the texture once prepared, when set.</summary>
    public RawImage? TargetImage { get; set; }

    public bool IsPrepared { get; private set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public double Time { get; set; }

    public int Frame => _clip == null ? -1 : Math.Min(_clip.FrameCount - 1, (int)Math.Floor(Time * _clip.FrameRate + 1e-9));

    public VideoTexture? Texture { get; private set; }

    public event Action<VideoPlayer>? Prepared;
    public event Action<VideoPlayer>? PlaybackStarted;
    public event Action<VideoPlayer>? LoopPointReached;
    public event Action<VideoPlayer, string>? ErrorReceived;

    public void Prepare()
    {
        if (!IsPrepared) _preparing = true;
    }

    public void Play()
    {
        _playRequested = true;
        if (!IsPrepared) _preparing = true;
        else Begin();
    }

    public void Pause() => IsPlaying = false;

    public void Stop()
    {
        IsPlaying = false;
        _playRequested = false;
        _startedRaised = false;
        Time = 0;
    }

    protected override void Start()
    {
        if (PlayOnAwake) Play();
    }

    protected override void Update()
    {
        if (_preparing) Load();
        if (!IsPlaying || _clip == null) return;
        var clock = Engine.Current.Time;
        Time += (UseUnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime) * PlaybackSpeed;
        if (Time >= _clip.Length)
        {
            LoopPointReached?.Invoke(this);
            if (IsLooping) Time %= _clip.Length;
            else
            {
                Time = _clip.Length;
                IsPlaying = false;
                _playRequested = false;
            }
        }
        ShowFrame();
    }

    private void Load()
    {
        _preparing = false;
        try
        {
            if (_clip == null && _url != null) _clip = VideoClip.LoadSequence(_url);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or UnauthorizedAccessException)
        {
            Log.Error($"Video '{_url}' cannot play: {e.Message}");
            ErrorReceived?.Invoke(this, e.Message);
            return;
        }
        if (_clip == null) return;
        Texture = new VideoTexture(_clip.Width, _clip.Height);
        _shown = -1;
        ShowFrame();
        IsPrepared = true;
        if (TargetImage != null) TargetImage.Texture = Texture;
        Prepared?.Invoke(this);
        if (_playRequested) Begin();
    }

    private void Begin()
    {
        IsPlaying = true;
        ShowFrame();
        if (_startedRaised) return;
        _startedRaised = true;
        PlaybackStarted?.Invoke(this);
    }

    private void ShowFrame()
    {
        if (_clip == null || Texture == null) return;
        var f = Math.Max(0, Frame);
        if (f == _shown) return;
        _shown = f;
        Texture.Show(_clip.Frame(f));
    }

    protected override void OnDestroy() => Texture?.Dispose();

    protected override void OnCloned()
    {
        Texture = null;
        IsPrepared = false;
        IsPlaying = false;
        _shown = -1;
        Prepared = null;
        PlaybackStarted = null;
        LoopPointReached = null;
        ErrorReceived = null;
    }
}
