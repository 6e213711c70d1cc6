/*
 * Streams blocks of the mix to disk, converting each sample through WavFile. The constructor
 * writes a header for zero frames to reserve its 44 bytes, Write appends samples and counts
 * frames, and Dispose goes back to fill in the real sizes.
 */
using System.Buffers.Binary;

namespace Racer.Platform.Audio;

/// <summary>Writes the mix to a 16-bit stereo WAV file as it is made.</summary>
internal sealed class WavRecorder : IDisposable
{
    private readonly FileStream _stream;
    private readonly int _sampleRate;
    /// <summary>
    /// Four bytes per stereo frame, so one Write takes at most BlockFrames frames.
    /// </summary>
    private readonly byte[] _bytes = new byte[AudioSystem.BlockFrames * 4];
    private int _frames;

    public WavRecorder(string path, int sampleRate)
    {
        Path = System.IO.Path.GetFullPath(path);
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        _stream = File.Create(Path);
        _sampleRate = sampleRate;
        WavFile.WriteHeader(_stream, 2, sampleRate, 0);
    }

    public string Path { get; }

    public int Frames => _frames;

    public void Write(ReadOnlySpan<float> interleaved, int frames)
    {
        for (var i = 0; i < frames * 2; i++)
            BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(i * 2), WavFile.ToPcm16(interleaved[i]));
        _stream.Write(_bytes, 0, frames * 4);
        _frames += frames;
    }

    public void Dispose()
    {
        // The header has a fixed length, so rewriting it leaves the samples untouched.
        _stream.Position = 0;
        WavFile.WriteHeader(_stream, 2, _sampleRate, _frames);
        _stream.Dispose();
    }
}
