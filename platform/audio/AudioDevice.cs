using Raylib_cs;

namespace Racer.Platform.Audio;

/// <summary>The sound card, through one raylib audio stream of 32-bit float stereo that the mixer fills.</summary>
internal sealed unsafe class AudioDevice : IDisposable
{
    private readonly AudioStream _stream;
    private readonly bool _openedDevice;
    private bool _disposed;

    private AudioDevice(AudioStream stream, bool openedDevice, int bufferFrames)
    {
        _stream = stream;
        _openedDevice = openedDevice;
        BufferFrames = bufferFrames;
    }

    public int BufferFrames { get; }

    // raylib has one device a process: the first try's answer, and whether the latest try found one.
    private static readonly TaskCompletionSource FirstAnswer = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private static readonly TimeSpan AnswerPatience = TimeSpan.FromSeconds(5);
    private static volatile bool _lastFound;

    /// <summary>
    /// Waits, without holding a thread, until a try has answered or <paramref name="wanted"/> ends (or a few seconds
    /// pass); true unless the answer was that no device is ready, so that sound made for the device need not be made.
    /// </summary>
    internal static Task<bool> DeviceMayPlay(Task wanted) =>
        Task.WhenAny(FirstAnswer.Task, wanted, Task.Delay(AnswerPatience)).ContinueWith(
            _ => !FirstAnswer.Task.IsCompleted || wanted.IsCompleted || _lastFound,
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    /// <summary>Opens the device when needed and starts a stream; null (silence) when no device is ready.</summary>
    public static AudioDevice? TryOpen(int sampleRate, int bufferFrames)
    {
        AudioDevice? device = null;
        try
        {
            return device = Open(sampleRate, bufferFrames);
        }
        finally
        {
            _lastFound = device != null;
            FirstAnswer.TrySetResult();
        }
    }

    private static AudioDevice? Open(int sampleRate, int bufferFrames)
    {
        var opened = false;
        if (!Raylib.IsAudioDeviceReady())
        {
            Raylib.InitAudioDevice();
            opened = true;
        }
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("No sound device is ready: the game runs silent.");
            return null;
        }
        Raylib.SetAudioStreamBufferSizeDefault(bufferFrames);
        var stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Log.Warn("The audio stream could not be made: the game runs silent.");
            if (opened) Raylib.CloseAudioDevice();
            return null;
        }
        Raylib.PlayAudioStream(stream);
        return new AudioDevice(stream, opened, bufferFrames);
    }

    /// <summary>Whether the stream has a buffer to fill now.</summary>
    public bool WantsData => !_disposed && Raylib.IsAudioStreamProcessed(_stream);

    /// <summary>Hands one buffer of <see cref="BufferFrames"/> interleaved stereo frames to the stream.</summary>
    public void Submit(float[] interleaved)
    {
        fixed (float* p = interleaved) Raylib.UpdateAudioStream(_stream, p, BufferFrames);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        if (_openedDevice) Raylib.CloseAudioDevice();
    }
}
