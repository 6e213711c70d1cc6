namespace Racer.Platform.Audio;

/// <summary>Keeps the most recent stereo frames that went through a point of the mix.</summary>
internal sealed class SampleTap(int capacityFrames)
{
    private readonly float[] _left = new float[capacityFrames];
    private readonly float[] _right = new float[capacityFrames];
    private int _write;

    public int Capacity => _left.Length;

    public void Write(ReadOnlySpan<float> interleaved, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _left[_write] = interleaved[2 * i];
            _right[_write] = interleaved[2 * i + 1];
            _write = _write + 1 == _left.Length ? 0 : _write + 1;
        }
    }

    /// <summary>The last <c>destination.Length</c> samples of a channel (0 left, 1 right), oldest first.</summary>
    public void Read(Span<float> destination, int channel)
    {
        var source = channel == 1 ? _right : _left;
        var n = Math.Min(destination.Length, source.Length);
        destination[..^n].Clear();
        var start = _write - n;
        if (start < 0) start += source.Length;
        var tail = destination[^n..];
        for (var i = 0; i < n; i++)
        {
            tail[i] = source[start];
            start = start + 1 == source.Length ? 0 : start + 1;
        }
    }
}
