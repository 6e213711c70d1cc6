/*
 * Adds a decaying, repeating copy of a stereo block to it in place. One circular buffer per
 * channel and a shared write position carry over between calls, so echoes run on across blocks.
 */
namespace Racer.Platform.Audio;

/// <summary>A stereo echo: a delay line per channel with feedback.</summary>
internal sealed class EchoUnit(int sampleRate)
{
    public const float MaxDelay = 2f;

    /// <summary>
    /// The extra slot lets the longest delay read the oldest sample: at 44100 Hz, delay 88200 in
    /// 88201 slots.
    /// </summary>
    private readonly float[] _left = new float[(int)(sampleRate * MaxDelay) + 1];
    private readonly float[] _right = new float[(int)(sampleRate * MaxDelay) + 1];
    private readonly int _rate = sampleRate;
    private int _write;
    private bool _silent = true;

    public void Process(Span<float> buffer, int frames, float wet, float delaySeconds, float decay)
    {
        if (wet <= 0f)
        {
            // Cleared once on falling silent, so old echoes don't return when wet rises again.
            if (!_silent)
            {
                Array.Clear(_left);
                Array.Clear(_right);
                _silent = true;
            }
            return;
        }
        _silent = false;
        var delay = Math.Clamp((int)(delaySeconds * _rate), 1, _left.Length - 1);
        // Staying below 1 makes repeats fade: 0.5 gives 1, 0.5, 0.25.
        var feedback = Math.Clamp(decay, 0f, 0.95f);
        var n = _left.Length;
        for (var i = 0; i < frames; i++)
        {
            var read = _write - delay;
            if (read < 0) read += n;
            var dl = _left[read];
            var dr = _right[read];
            var l = buffer[2 * i];
            var r = buffer[2 * i + 1];
            _left[_write] = l + dl * feedback;
            _right[_write] = r + dr * feedback;
            buffer[2 * i] = l + dl * wet;
            buffer[2 * i + 1] = r + dr * wet;
            _write = _write + 1 == n ? 0 : _write + 1;
        }
    }
}
