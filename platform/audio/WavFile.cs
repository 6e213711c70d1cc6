/*
 * Converts between WAVE files and interleaved float samples. Both public readers go through the
 * private ReadInfo, which walks the chunks, checks the format and stops at the data chunk without
 * reading samples; Read then loads the whole block and scales it by sample type. Writing produces
 * 16-bit PCM only, through WriteHeader and ToPcm16, which WavRecorder shares. Input that ReadInfo
 * refuses raises InvalidDataException with the path in its message.
 */
using System.Buffers.Binary;
using System.Text;

namespace Racer.Platform.Audio;

/// <summary>Reads and writes RIFF WAVE files: PCM 8, 16, 24 or 32 bits and 32-bit float, one or two channels.</summary>
public static class WavFile
{
    /// <summary>The format of a file and where its samples are, without reading them.</summary>
    public readonly record struct Info(int Channels, int SampleRate, int BitsPerSample, bool IsFloat, int Frames, long DataOffset);

    public static Info ReadInfo(string path)
    {
        using var stream = File.OpenRead(path);
        return ReadInfo(stream, path);
    }

    /// <summary>Interleaved samples in [−1, 1] with the file's channel count and rate.</summary>
    public static (float[] Samples, int Channels, int SampleRate) Read(string path)
    {
        using var stream = File.OpenRead(path);
        var info = ReadInfo(stream, path);
        stream.Position = info.DataOffset;
        var bytesPer = info.BitsPerSample / 8;
        var count = info.Frames * info.Channels;
        var raw = new byte[count * bytesPer];
        // ReadInfo has cut Frames to what the stream holds, so a file shorter than its header
        // claims still reads up to its last whole frame.
        stream.ReadExactly(raw);
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            var b = raw.AsSpan(i * bytesPer, bytesPer);
            // Integers are divided by their full negative range, so the lowest value gives exactly
            // -1. 8-bit samples are unsigned around 128: 0 gives -1 and 255 about 0.992. The
            // 24-bit bytes go into the top of an int so that the sign bit lands in place: 00 00 40
            // becomes 0x40000000, or 0.5.
            samples[i] = (info.BitsPerSample, info.IsFloat) switch
            {
                (32, true) => BinaryPrimitives.ReadSingleLittleEndian(b),
                (8, false) => (b[0] - 128) / 128f,
                (16, false) => BinaryPrimitives.ReadInt16LittleEndian(b) / 32768f,
                (24, false) => ((b[2] << 24) | (b[1] << 16) | (b[0] << 8)) / 2147483648f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(b) / 2147483648f,
            };
        }
        return (samples, info.Channels, info.SampleRate);
    }

    /// <summary>Writes 16-bit PCM.</summary>
    public static void Write(string path, ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        // The full path is taken first so that a bare file name also yields a folder.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        using var stream = File.Create(path);
        WriteHeader(stream, channels, sampleRate, interleaved.Length / channels);
        var bytes = new byte[interleaved.Length * 2];
        for (var i = 0; i < interleaved.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), ToPcm16(interleaved[i]));
        stream.Write(bytes);
    }

    /// <summary>
    /// Clamping before the cast makes samples beyond [−1, 1] saturate instead of wrapping: 1.5
    /// gives 32767. Since Read divides by 32768, a written 1 comes back as about 0.99997.
    /// </summary>
    internal static short ToPcm16(float s) => (short)Math.Clamp(MathF.Round(s * 32767f, MidpointRounding.ToEven), -32768f, 32767f);

    /// <summary>A 44-byte header for 16-bit PCM of <paramref name="frames"/> frames.</summary>
    internal static void WriteHeader(Stream stream, int channels, int sampleRate, int frames)
    {
        var dataBytes = frames * channels * 2;
        Span<byte> h = stackalloc byte[44];
        Encoding.ASCII.GetBytes("RIFF", h);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVE", h[8..]);
        Encoding.ASCII.GetBytes("fmt ", h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        Encoding.ASCII.GetBytes("data", h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);
        stream.Write(h);
    }

    private static Info ReadInfo(Stream stream, string path)
    {
        Span<byte> head = stackalloc byte[12];
        if (stream.Read(head) != 12 || Encoding.ASCII.GetString(head[..4]) != "RIFF" || Encoding.ASCII.GetString(head[8..12]) != "WAVE")
            throw new InvalidDataException($"{path}: not a RIFF WAVE file.");
        int channels = 0, rate = 0, bits = 0, format = 0;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        Span<byte> ext = stackalloc byte[24];
        while (stream.Read(chunk) == 8)
        {
            var id = Encoding.ASCII.GetString(chunk[..4]);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (id == "fmt ")
            {
                if (size < 16) throw new InvalidDataException($"{path}: the format chunk is too short.");
                stream.ReadExactly(fmt);
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                // Extensible layout: the real format code opens the sub-format field at byte 24 of
                // the chunk, which is ext[8] after the 16 bytes already read.
                if (format == 0xFFFE && size >= 40)
                {
                    stream.ReadExactly(ext);
                    format = BinaryPrimitives.ReadUInt16LittleEndian(ext[8..]);
                    // Chunks are padded to an even length, so an odd size skips one byte more.
                    stream.Seek(size - 40 + (size & 1), SeekOrigin.Current);
                }
                else stream.Seek(size - 16 + (size & 1), SeekOrigin.Current);
            }
            else if (id == "data")
            {
                var isFloat = format == 3;
                // The format is still 0 when no format chunk came before the data, so such a file
                // is refused here too.
                if (format != 1 && !isFloat) throw new InvalidDataException($"{path}: only PCM and float samples are read (format {format}).");
                if (channels is < 1 or > 2) throw new InvalidDataException($"{path}: {channels} channels; one or two are read.");
                if (isFloat ? bits != 32 : bits is not (8 or 16 or 24 or 32)) throw new InvalidDataException($"{path}: {bits}-bit samples are not read.");
                var available = stream.Length - stream.Position;
                // Limits the claimed size to the bytes left; the division below then drops a
                // partial frame: 1001 bytes of 16-bit stereo give 250 frames.
                var bytes = Math.Min(size, available);
                var frames = (int)(bytes / (channels * (bits / 8)));
                return new Info(channels, rate, bits, isFloat, frames, stream.Position);
            }
            else stream.Seek(size + (size & 1), SeekOrigin.Current);
        }
        throw new InvalidDataException($"{path}: no data chunk.");
    }
}
