/*
 * Drives a video player through its events. startVideo only sets the source and asks for
 * preparation; OnPrepared then hands over the texture and starts picture and sound, and OnStarted
 * reveals the image. The player and audio source are looked up in OnEnable, so startVideo does
 * nothing before that or on an object without a player.
 */
using Racer.Platform.Audio;
using Racer.Platform.Ui;
using Racer.Platform.Video;

namespace Racer.Game.Ui;

/// <summary>
/// Plays a video (a local file or a clip) into an image with the sound of its object's audio source;
/// the image shows once playback has started.
/// </summary>
public sealed class VideoPlayerHandler : Behaviour
{
    public RawImage? rawImageForPlayback;

    private VideoPlayer? player;
    private AudioSource? audioSource;

    protected override void OnEnable()
    {
        player = GetComponent<VideoPlayer>();
        audioSource = GetComponent<AudioSource>();
        if (player == null) return;
        player.Prepared += OnPrepared;
        player.LoopPointReached += OnLoopPointReached;
        player.PlaybackStarted += OnStarted;
    }

    protected override void OnDisable()
    {
        // Mirrors OnEnable: a handler left on would be added again at the next enabling and run
        // twice per event.
        if (player == null) return;
        player.Prepared -= OnPrepared;
        player.LoopPointReached -= OnLoopPointReached;
        player.PlaybackStarted -= OnStarted;
    }

    public void startVideo(string videoURL, bool loop) => Start(p => p.Url = videoURL, loop);

    public void startVideo(VideoClip videoClip, bool loop) => Start(p => p.Clip = videoClip, loop);

    private void Start(Action<VideoPlayer> setSource, bool loop)
    {
        if (player == null) return;
        // A video still playing is stopped before its source is replaced.
        if (player.IsPlaying) player.Stop();
        setSource(player);
        player.IsLooping = loop;
        player.PlayOnAwake = false;
        if (audioSource != null)
        {
            audioSource.Loop = loop;
            audioSource.PlayOnAwake = false;
            // The sound is held back until OnPrepared, so it does not run ahead of the picture.
            audioSource.Pause();
        }
        player.Prepare();
    }

    private void OnPrepared(VideoPlayer p)
    {
        if (rawImageForPlayback != null) rawImageForPlayback.Texture = p.Texture;
        p.Play();
        if (audioSource != null)
        {
            audioSource.UnPause();
            audioSource.Play();
        }
    }

    private void OnStarted(VideoPlayer p) => rawImageForPlayback?.GameObject.SetActive(true);

    private static void OnLoopPointReached(VideoPlayer p) { }
}
