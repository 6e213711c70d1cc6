/*
 * Feeds the mix through recirculating delay lines and adds the result back into the same buffer.
 * For each frame and channel, Process sums the parallel comb filters, passes that sum through the
 * all-pass filters in series and adds it at wet gain. Delay lines, positions and low-pass memories
 * persist between calls, so consecutive blocks must go through the same instance for the tail to
 * carry on.
 */
namespace Racer.Platform.Audio;

/// <summary>A small stereo room reverb: four damped comb filters and two all-pass filters per channel.</summary>
internal sealed class ReverbUnit
{
    private static readonly int[] CombTuning = [1116, 1188, 1277, 1356];
    private static readonly int[] AllPassTuning = [556, 441];
    private const int StereoSpread = 23;
    private const float InputGain = 0.03f;

    /// <summary>
    /// The first half of each array belongs to the left channel, the second to the right, whose
    /// lines are StereoSpread longer before scaling so that the two sides differ.
    /// </summary>
    private readonly float[][] _combs;
    private readonly int[] _combPos;
    private readonly float[] _combLow;
    private readonly float[][] _allPasses;
    private readonly int[] _allPassPos;
    private bool _silent = true;

    public ReverbUnit(int sampleRate)
    {
        // Tunings are lengths in samples at 44100 Hz: at 48000 the line of 1116 becomes 1214,
        // keeping its delay in time.
        var k = sampleRate / 44100f;
        _combs = new float[CombTuning.Length * 2][];
        _combPos = new int[_combs.Length];
        _combLow = new float[_combs.Length];
        for (var i = 0; i < _combs.Length; i++)
            _combs[i] = new float[Math.Max(1, (int)((CombTuning[i % CombTuning.Length] + (i >= CombTuning.Length ? StereoSpread : 0)) * k))];
        _allPasses = new float[AllPassTuning.Length * 2][];
        _allPassPos = new int[_allPasses.Length];
        for (var i = 0; i < _allPasses.Length; i++)
            _allPasses[i] = new float[Math.Max(1, (int)((AllPassTuning[i % AllPassTuning.Length] + (i >= AllPassTuning.Length ? StereoSpread : 0)) * k))];
    }

    /// <summary>Adds the reverb of <paramref name="buffer"/> (interleaved stereo) to itself at <paramref name="wet"/> gain.</summary>
    public void Process(Span<float> buffer, int frames, float wet, float room, float damping)
    {
        if (wet <= 0f)
        {
            // Wiped once on the first dry call, so an old tail does not return when wet rises
            // again.
            if (!_silent) Clear();
            return;
        }
        _silent = false;
        // Room maps to 0.7 to 0.98, below 1 so that the tail dies away; 0.5 gives 0.84.
        var feedback = 0.7f + 0.28f * Math.Clamp(room, 0f, 1f);
        var damp = Math.Clamp(damping, 0f, 1f) * 0.4f;
        for (var i = 0; i < frames; i++)
        {
            for (var ch = 0; ch < 2; ch++)
            {
                var input = (buffer[2 * i] + buffer[2 * i + 1]) * InputGain;
                var sum = 0f;
                for (var c = 0; c < CombTuning.Length; c++)
                {
                    var idx = ch * CombTuning.Length + c;
                    var line = _combs[idx];
                    var pos = _combPos[idx];
                    var output = line[pos];
                    // A low-pass inside the loop: a higher damp makes the highs fade faster.
                    _combLow[idx] = output * (1f - damp) + _combLow[idx] * damp;
                    line[pos] = input + _combLow[idx] * feedback;
                    _combPos[idx] = pos + 1 == line.Length ? 0 : pos + 1;
                    sum += output;
                }
                for (var a = 0; a < AllPassTuning.Length; a++)
                {
                    var idx = ch * AllPassTuning.Length + a;
                    var line = _allPasses[idx];
                    var pos = _allPassPos[idx];
                    var delayed = line[pos];
                    // Stored before sum is overwritten below, since the line needs the incoming
                    // sum.
                    line[pos] = sum + delayed * 0.5f;
                    sum = delayed - sum;
                    _allPassPos[idx] = pos + 1 == line.Length ? 0 : pos + 1;
                }
                buffer[2 * i + ch] += sum * wet;
            }
        }
    }

    private void Clear()
    {
        foreach (var c in _combs) Array.Clear(c);
        foreach (var a in _allPasses) Array.Clear(a);
        Array.Clear(_combLow);
        _silent = true;
    }
}
