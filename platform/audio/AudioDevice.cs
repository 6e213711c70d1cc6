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

    /// <summary>Opens the device when needed and starts a stream; null (silence) when no device is ready.</summary>
    public static AudioDevice? TryOpen(int sampleRate, int bufferFrames)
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
