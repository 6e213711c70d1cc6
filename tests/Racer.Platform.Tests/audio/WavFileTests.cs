/*
 * Checks WAV reading and writing against files in a temporary directory. The round trip uses the
 * project's own writer, which produces 16-bit files; the other sample formats are assembled byte
 * by byte with Header, so the reader is tested independently of the writer.
 */
using System.Buffers.Binary;
using System.Text;
using Racer.Platform.Audio;

namespace Racer.Platform.Tests.Audio;

public sealed class WavFileTests : IDisposable
{
    /// <summary>
    /// Each test gets its own directory, since xUnit creates a new instance per test, and Dispose
    /// removes it with its contents.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("wav-tests").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void SixteenBitFilesRoundTrip()
    {
        var path = Path.Combine(_dir, "a.wav");
        float[] samples = [0f, 0.5f, -0.5f, 1f, -1f, 0.25f];
        WavFile.Write(path, samples, 2, 22050);
        var info = WavFile.ReadInfo(path);
        // Six interleaved samples in two channels make three frames.
        Assert.Equal((2, 22050, 16, 3), (info.Channels, info.SampleRate, info.BitsPerSample, info.Frames));
        var (read, channels, rate) = WavFile.Read(path);
        Assert.Equal(2, channels);
        Assert.Equal(22050, rate);
        // The tolerance is about two steps of a 16-bit sample, which leaves room for rounding and
        // for 1.0 lying just beyond the largest positive value.
        for (var i = 0; i < samples.Length; i++) Assert.Equal(samples[i], read[i], 1f / 16000f);
    }

    /// <summary>
    /// Format 3 is IEEE float and format 1 is integer PCM.
    /// </summary>
    [Theory]
    [InlineData(3, 32, 0.75f)]
    [InlineData(1, 24, -0.5f)]
    [InlineData(1, 8, 0.5f)]
    public void OtherSampleFormatsRead(int format, int bits, float value)
    {
        var path = Path.Combine(_dir, $"f{bits}.wav");
        var bytes = bits / 8;
        var data = new byte[bytes];
        switch (bits)
        {
            case 32: BinaryPrimitives.WriteSingleLittleEndian(data, value); break;
            case 24:
                // Full scale is 2^23, so −0.5 becomes −4194304, stored low byte first as 00 00 C0.
                var v = (int)(value * 8388608f);
                data[0] = (byte)v; data[1] = (byte)(v >> 8); data[2] = (byte)(v >> 16);
                break;
            // Eight-bit samples are unsigned with silence at 128, so 0.5 is stored as 192.
            default: data[0] = (byte)(128 + value * 128f); break;
        }
        File.WriteAllBytes(path, Header(format, 1, 8000, bits, data));
        Assert.Equal(value, WavFile.Read(path).Samples[0], 0.01f);
    }

    [Fact]
    public void AFileThatIsNotAWaveSaysSo()
    {
        var path = Path.Combine(_dir, "bad.wav");
        File.WriteAllText(path, "not audio at all");
        var e = Assert.Throws<InvalidDataException>(() => WavFile.Read(path));
        Assert.Contains("bad.wav", e.Message);
    }

    private static byte[] Header(int format, int channels, int rate, int bits, byte[] data)
    {
        using var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        w.Write(36 + data.Length);
        w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        w.Write(16);
        w.Write((short)format);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        // A LIST chunk stands between the format and the data, so the reader has to find the data
        // by its chunk name and not at a fixed offset.
        w.Write(Encoding.ASCII.GetBytes("LIST"));
        w.Write(4);
        w.Write(Encoding.ASCII.GetBytes("INFO"));
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(data.Length);
        w.Write(data);
        return ms.ToArray();
    }
}
