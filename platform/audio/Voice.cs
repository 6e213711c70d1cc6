namespace Racer.Platform.Audio;

/// <summary>One sound playing on a source: its clip, where it is, and the gains it used last block.</summary>
internal sealed class Voice
{
    public AudioClip? Clip;
    public float[]? Data;
    public double Position;
    public float Scale = 1f;
    public long Delay;
    public bool Active;
    public bool Loop;
    public float LastLeft = -1f;
    public float LastRight;

    /// <summary>Starts the clip; <paramref name="fetchData"/> makes its data now when it is not being made yet.</summary>
    public void Start(AudioClip clip, float scale, bool loop, long delayFrames, bool fetchData)
    {
        Clip = clip;
        Data = fetchData ? clip.DataIfReady : null;
        Position = 0;
        Scale = scale;
        Loop = loop;
        Delay = delayFrames;
        Active = clip.LoadState != AudioClipLoadState.Failed && clip.Frames > 0;
        LastLeft = -1f;
    }

    public void Stop()
    {
        Active = false;
        Data = null;
    }

    /// <summary>Moves the voice on as <see cref="Render"/> does, without its data when it need not wait for it; false once it has ended.</summary>
    public bool Advance(int frames, double step)
    {
        if (!Active || Clip == null) return false;
        if (Data == null)
        {
            switch (Clip.LoadState)
            {
                case AudioClipLoadState.Failed:
                    Active = false;
                    return false;
                case AudioClipLoadState.Loading:
                    // A background load in progress: wait for it, as mixing does.
                    Data = Clip.DataIfReady;
                    if (Data != null) break;
                    if (Clip.LoadState != AudioClipLoadState.Failed) return true;
                    Active = false;
                    return false;
            }
        }
        LastLeft = -1f;
        var i = 0;
        if (Delay > 0)
        {
            var wait = (int)Math.Min(Delay, frames);
            Delay -= wait;
            i = wait;
        }
        var length = Clip.Frames;
        var pos = Position;
        if (step == 1.0 && pos == Math.Floor(pos) && pos < WholeLimit) return AdvanceWhole(frames - i, length, pos);
        for (; i < frames; i++)
        {
            if (pos >= length && !Wrap(ref pos, length)) return false;
            pos += step;
        }
        Position = pos;
        return true;
    }

    // At the clip's end: a looping voice starts over, another stops there (false).
    private bool Wrap(ref double pos, int length)
    {
        if (!Loop)
        {
            Position = pos;
            Active = false;
            return false;
        }
        pos %= length;
        return true;
    }

    // Below this, whole positions stepped by one stay exact, so a run of steps can be added at once.
    private const double WholeLimit = 1L << 50;

    // The loop above for a step of exactly one frame from a whole position, a run of frames at a time: the same end.
    private bool AdvanceWhole(int frames, int length, double pos)
    {
        while (frames > 0)
        {
            if (pos >= length && !Wrap(ref pos, length)) return false;
            var run = (int)Math.Min(frames, length - pos);
            pos += run;
            frames -= run;
        }
        Position = pos;
        return true;
    }

    /// <summary>Adds this voice to <paramref name="output"/> (interleaved stereo) with gains ramping from last block's; returns false once it has ended.</summary>
    public bool Render(Span<float> output, int frames, double step, float left, float right)
    {
        if (!Active || Clip == null) return false;
        if (Data == null)
        {
            // Still being made: wait, silent, until it arrives.
            Data = Clip.DataIfReady;
            if (Data == null)
            {
                if (Clip.LoadState != AudioClipLoadState.Failed) return true;
                Active = false;
                return false;
            }
        }
        var data = Data;
        var channels = Clip.Channels;
        var length = Clip.Frames;
        var l0 = LastLeft < 0f ? left : LastLeft;
        var r0 = LastLeft < 0f ? right : LastRight;
        LastLeft = left;
        LastRight = right;
        var i = 0;
        if (Delay > 0)
        {
            var wait = (int)Math.Min(Delay, frames);
            Delay -= wait;
            i = wait;
        }
        var inv = 1f / Math.Max(1, frames);
        var pos = Position;
        for (; i < frames; i++)
        {
            if (pos >= length)
            {
                if (!Loop)
                {
                    Position = pos;
                    Active = false;
                    return false;
                }
                pos %= length;
            }
            var k = (float)i * inv;
            var gl = l0 + (left - l0) * k;
            var gr = r0 + (right - r0) * k;
            var index = (int)pos;
            var frac = (float)(pos - index);
            var next = index + 1 < length ? index + 1 : Loop ? 0 : index;
            if (channels == 1)
            {
                var s = data[index] + (data[next] - data[index]) * frac;
                output[2 * i] += s * gl;
                output[2 * i + 1] += s * gr;
            }
            else
            {
                var a = 2 * index;
                var b = 2 * next;
                output[2 * i] += (data[a] + (data[b] - data[a]) * frac) * gl;
                output[2 * i + 1] += (data[a + 1] + (data[b + 1] - data[a + 1]) * frac) * gr;
            }
            pos += step;
        }
        Position = pos;
        return true;
    }
}
