/*
 * Checks video clips and their player against a small generated clip whose grey level reveals
 * which frame is showing. The playback tests start a fresh engine, attach a player to a new object
 * and advance time by hand in fixed steps, so events and frames fall at predictable points. The
 * others cover refused addresses, missing folders and a round trip through an image sequence on
 * disk.
 */
using Racer.Platform.Objects;
using Racer.Platform.Timing;
using Racer.Platform.Video;

namespace Racer.Platform.Tests.VideoTests;

[Collection(EngineCollection.Name)] // starts its engine fresh, and a fresh start's process-wide resets are not safe beside another test
public sealed class VideoPlayerTests
{
    /// <summary>
    /// Half the 0.1 s that a frame of the test clip lasts, so a frame normally spans two steps.
    /// </summary>
    private const double Dt = 0.05;

    /// <summary>Four 2 x 2 frames at 10 frames a second; frame i is filled with the grey i × 60.</summary>
    private static VideoClip Clip() => VideoClip.Generated("steps", 2, 2, 4, 10f, static (i, px) =>
    {
        // Each pixel takes four bytes. The greys are 0, 60, 120 and 180; an index above 4 would
        // overflow the byte and break the lookup in Grey.
        for (var p = 0; p < px.Length; p += 4)
        {
            px[p] = px[p + 1] = px[p + 2] = (byte)(i * 60);
            px[p + 3] = 255;
        }
    });

    /// <summary>
    /// Undoes the fill: a first byte of 120 means frame 2. Call it only once the player has a
    /// texture.
    /// </summary>
    private static int Grey(VideoPlayer p) => p.Texture!.FrameBytes[0] / 60;

    [Fact]
    public void A_clip_prepares_in_the_next_frame_then_shows_its_frames_in_time()
    {
        var engine = Engine.StartFresh();
        var player = new GameObject("tv").AddComponent<VideoPlayer>();
        player.Clip = Clip();
        var log = new List<string>();
        player.Prepared += _ => log.Add("prepared");
        player.PlaybackStarted += _ => log.Add("started");
        player.LoopPointReached += _ => log.Add("end");
        player.Play();
        // Play only asks for playback; preparing and starting both happen in the next step.
        Assert.False(player.IsPrepared);
        engine.Step(Dt);
        Assert.Equal(["prepared", "started"], log);
        var frames = new List<int>();
        for (var i = 0; i < 9; i++)
        {
            // Sampling comes before stepping, so the first entry is the picture left by the step
            // that prepared the clip.
            frames.Add(Grey(player));
            engine.Step(Dt);
        }
        // Frame 3 stays on screen after the end, because a clip that does not loop keeps its last
        // picture.
        Assert.Equal([0, 1, 1, 2, 2, 3, 3, 3, 3], frames);
        Assert.Equal(["prepared", "started", "end"], log);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_starts_over_and_reports_each_pass()
    {
        var engine = Engine.StartFresh();
        var player = new GameObject("tv").AddComponent<VideoPlayer>();
        player.Clip = Clip();
        player.IsLooping = true;
        var ends = 0;
        player.LoopPointReached += _ => ends++;
        player.Play();
        // One step prepares, 18 play. A pass lasts 0.4 s, so 0.9 s holds two full passes and 0.1 s
        // of the third, which is frame 1.
        engine.RunFrames(1 + 18, Dt); // 0.9 s past the start
        Assert.Equal(2, ends);
        Assert.True(player.IsPlaying);
        Assert.Equal(1, Grey(player));
    }

    [Fact]
    public void Network_addresses_are_refused_and_a_missing_folder_is_reported()
    {
        var engine = Engine.StartFresh();
        Assert.True(VideoClip.IsNetworkAddress("https://example.org/intro.mp4"));
        Assert.True(VideoClip.IsNetworkAddress("rtsp://10.0.0.1/live"));
        Assert.False(VideoClip.IsNetworkAddress("Video/intro"));
        Assert.Throws<ArgumentException>(() => VideoClip.LoadSequence("http://example.org/x"));

        var player = new GameObject("tv").AddComponent<VideoPlayer>();
        string? error = null;
        player.ErrorReceived += (_, e) => error = e;
        player.Url = "https://example.org/trailer";
        player.Play();
        // Unlike LoadSequence, which throws, the player reports a bad address through its event,
        // so the error is read after a step.
        engine.Step(Dt);
        Assert.False(player.IsPrepared);
        Assert.Contains("network address", error);

        player.Url = Path.Combine(Path.GetTempPath(), "no-such-clip-" + Guid.NewGuid());
        player.Prepare();
        engine.Step(Dt);
        // The earlier message lacks this text, so a leftover error cannot satisfy the check.
        Assert.Contains("no such clip folder", error);
    }

    [Fact]
    public void An_image_sequence_reads_back_what_was_written_with_its_frame_rate()
    {
        Engine.StartFresh();
        var folder = Path.Combine(Path.GetTempPath(), "clip-" + Guid.NewGuid());
        try
        {
            Clip().ExportSequence(folder);
            var loaded = VideoClip.LoadSequence(folder);
            Assert.Equal((4, 10f, 2, 2), (loaded.FrameCount, loaded.FrameRate, loaded.Width, loaded.Height));
            // Clip() generates a new clip, so this compares pixel contents and requires the stored
            // images to be lossless.
            Assert.Equal(Clip().Frame(3), loaded.Frame(3));
            Assert.Equal(0.4, loaded.Length, 6);

            // Only the settings file is replaced; the images stay valid, so the negative rate is
            // what makes loading fail.
            File.WriteAllText(Path.Combine(folder, "clip.json"), "{\"frameRate\": -2}");
            var e = Assert.Throws<InvalidDataException>(() => VideoClip.LoadSequence(folder));
            Assert.Contains("clip.json", e.Message);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
