/*
 * Turns the newest samples of a signal into a magnitude spectrum. Magnitudes windows them into
 * work arrays, runs the in-place transform and scales the lower half of the bins. The work arrays
 * are kept per transform size and overwritten by each call, so calls on one instance must not
 * overlap.
 */
namespace Racer.Platform.Audio;

/// <summary>Magnitude spectra by a radix-2 FFT, with reusable work buffers per size.</summary>
public sealed class Fft
{
    private readonly Dictionary<int, (float[] Re, float[] Im, float[] Window, FftWindow Kind)> _work = [];

    /// <summary>
    /// Fills <paramref name="magnitudes"/> (n bins from 0 Hz up to just below half the sample rate, n a power
    /// of two from 64 to 8192) from the last 2n of <paramref name="samples"/>. Bin k covers k × rate / (2n) Hz;
    /// a full-scale sine reads about 1 at its bin.
    /// </summary>
    public void Magnitudes(ReadOnlySpan<float> samples, Span<float> magnitudes, FftWindow window)
    {
        var n = magnitudes.Length;
        if (n < 64 || n > 8192 || (n & (n - 1)) != 0) throw new ArgumentException("The spectrum size must be a power of two from 64 to 8192.", nameof(magnitudes));
        var size = 2 * n;
        var (re, im, w, _) = Work(size, window);
        var available = Math.Min(size, samples.Length);
        var offset = samples.Length - available;
        var windowSum = 0f;
        for (var i = 0; i < size; i++)
        {
            // Short input is padded with zeros at the front: with size 128 and 100 samples,
            // entries 0 to 27 are 0 and entry 28 takes samples[0].
            var s = i < size - available ? 0f : samples[offset + i - (size - available)];
            re[i] = s * w[i];
            im[i] = 0f;
            windowSum += w[i];
        }
        Transform(re, im);
        // A real sine splits evenly between a bin and its mirror in the upper half, each holding
        // half the amplitude times the window sum, hence the factor 2.
        var scale = windowSum > 0f ? 2f / windowSum : 0f;
        for (var k = 0; k < n; k++) magnitudes[k] = MathF.Sqrt(re[k] * re[k] + im[k] * im[k]) * scale;
    }

    private (float[] Re, float[] Im, float[] Window, FftWindow Kind) Work(int size, FftWindow window)
    {
        // On a miss for a new size, w holds null arrays and all three are allocated; when only the
        // window kind differs, the arrays are kept and the window is refilled.
        if (_work.TryGetValue(size, out var w) && w.Kind == window) return w;
        var win = w.Window?.Length == size ? w.Window : new float[size];
        for (var i = 0; i < size; i++) win[i] = WindowValue(window, i, size);
        w = (w.Re ?? new float[size], w.Im ?? new float[size], win, window);
        _work[size] = w;
        return w;
    }

    public static float WindowValue(FftWindow window, int i, int size)
    {
        // Dividing by size - 1 makes x reach exactly 1 at the last sample, so size must be above
        // 1.
        var x = (float)i / (size - 1);
        var p = 2f * MathF.PI * x;
        return window switch
        {
            FftWindow.Triangle => 1f - MathF.Abs(2f * x - 1f),
            FftWindow.Hamming => 0.54f - 0.46f * MathF.Cos(p),
            FftWindow.Hanning => 0.5f - 0.5f * MathF.Cos(p),
            FftWindow.Blackman => 0.42f - 0.5f * MathF.Cos(p) + 0.08f * MathF.Cos(2f * p),
            FftWindow.BlackmanHarris => 0.35875f - 0.48829f * MathF.Cos(p) + 0.14128f * MathF.Cos(2f * p) - 0.01168f * MathF.Cos(3f * p),
            _ => 1f,
        };
    }

    /// <summary>In-place complex FFT of a power-of-two length.</summary>
    public static void Transform(Span<float> re, Span<float> im)
    {
        var n = re.Length;
        // j follows i with its bits reversed, adding 1 from the top bit down: for n = 8, i = 1, 2,
        // 3 gives j = 4, 2, 6. The i < j test swaps each pair once; swapping twice would undo it.
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        // Each pass joins neighbouring transforms of len / 2 into one of len, which relies on the
        // reordering above.
        for (var len = 2; len <= n; len <<= 1)
        {
            var angle = -2.0 * Math.PI / len;
            var wr = (float)Math.Cos(angle);
            var wi = (float)Math.Sin(angle);
            for (var i = 0; i < n; i += len)
            {
                var cr = 1f;
                var ci = 0f;
                for (var k = 0; k < len / 2; k++)
                {
                    var a = i + k;
                    var b = a + len / 2;
                    var tr = re[b] * cr - im[b] * ci;
                    var ti = re[b] * ci + im[b] * cr;
                    // The b entries are written first because they need the old a values.
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                    // Held apart because the next line still needs the old cr.
                    var ncr = cr * wr - ci * wi;
                    ci = cr * wi + ci * wr;
                    cr = ncr;
                }
            }
        }
    }
}
