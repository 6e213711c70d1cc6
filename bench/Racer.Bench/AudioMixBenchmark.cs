/*
 * Measures how much faster than real time the software mixer renders a set of looping sources. Run
 * routes one mixer into a group of another, spreads the sources over both, renders one second
 * untimed, then times ten seconds in a single Render call. The printed factor and per-frame cost
 * both derive from that one timing.
 */
using System.Diagnostics;
using Racer.Platform.Audio;
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Bench;

/// <summary>The software mixer under a race-like load: many 3D sources, two routed mixers, reverb and echo on.</summary>
public sealed class AudioMixBenchmark : IBenchmark
{
    public string Name => "audio-mix";

    public string Description => "mix 10 s of audio from N sources (default 48) with reverb and echo; prints the real-time factor";

    public int Run(string[] args)
    {
        var sources = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 48;
        Engine.StartFresh();
        var main = new AudioMixer("Main");
        var effects = main.AddGroup("Effects");
        main.AddGroup("Music");
        var world = new AudioMixer("World");
        world.OutputGroup = effects;
        // Even-numbered sources enter here and pass the reverb and echo before reaching Effects;
        // odd ones go to Effects directly.
        world.Master.AddReverb(-6f).AddEcho(-12f, 0.3f, 0.4f);
        new GameObject("ears").AddComponent<AudioListener>();
        var rate = AudioSystem.Current.SampleRate;
        // One second of mono sine at amplitude 0.1, the same on every run.
        var clip = AudioClip.FromSamples("noise", Enumerable.Range(0, rate).Select(i => MathF.Sin(i * 0.05f) * 0.1f).ToArray(), 1, rate);
        for (var i = 0; i < sources; i++)
        {
            var s = new GameObject($"s{i}").AddComponent<AudioSource>();
            s.Transform.Position = new System.Numerics.Vector3(i % 7, 0f, i * 1.5f);
            s.Clip = clip;
            s.Loop = true;
            // A different pitch for each source: 48 of them run from 0.8 to 1.27.
            s.Pitch = 0.8f + 0.01f * i;
            s.SpatialBlend = 1f;
            s.OutputAudioMixerGroup = i % 2 == 0 ? world.Master : effects;
            s.Play();
        }
        AudioSystem.Current.Render(rate);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        const double seconds = 10.0;
        AudioSystem.Current.Render((int)(seconds * rate));
        sw.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"sources            {sources}");
        Console.WriteLine($"mix time           {sw.Elapsed.TotalMilliseconds:0.0} ms for {seconds} s of audio");
        Console.WriteLine($"real-time factor   {seconds * 1000.0 / sw.Elapsed.TotalMilliseconds:0.0}x");
        // Ten seconds hold 600 frames at 60 Hz, so a mix time of 300 ms gives 0.5 ms a frame and a
        // factor of 33.3x.
        Console.WriteLine($"per 60 Hz frame    {sw.Elapsed.TotalMilliseconds / (seconds * 60.0):0.000} ms");
        Console.WriteLine($"allocated          {allocated} bytes");
        return 0;
    }
}
