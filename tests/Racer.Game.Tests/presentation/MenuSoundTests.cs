/*
 * Checks which clip the menu sounds and the radio choose, and when they stop or start over. Clips
 * are matched to music and sound kinds by their place in the lists given to UISoundManager, so a
 * short list leaves the later kinds without a clip. The radio keeps its own position in its list
 * and silences the manager's music when it plays.
 */
using Racer.Game.Core;
using Racer.Game.Presentation;
using Racer.Game.Tests.Core;
using Racer.Platform.Audio;
using Racer.Platform.Objects;

namespace Racer.Game.Tests.Presentation;

public sealed class MenuSoundTests
{
    /// <summary>
    /// 4410 samples at 44100 Hz last 0.1 s, so a time of 0.05 s lies halfway through a clip.
    /// </summary>
    private static AudioClip Clip(string name) => AudioClip.Create(name, 4410, 1, 44100);

    [Fact]
    public void Music_keeps_playing_when_asked_again_restarts_after_a_stop_and_ignores_unknown_kinds()
    {
        Fresh.Start();
        var manager = new GameObject("Sounds").AddComponent<UISoundManager>();
        var menu = Clip("menu");
        manager.SetUIMusicList([menu, Clip("options"), Clip("matchmaking"), Clip("bounty")]);
        var music = manager.musicSource!;
        Assert.True(music.Loop);

        manager.PlayMusic(MusicType.MAIN_MENU);
        music.Time = 0.05f;
        manager.PlayMusic(MusicType.MAIN_MENU);
        Assert.Same(menu, music.Clip);
        // A time above zero shows that the second request left the music running and did not
        // restart it.
        Assert.True(music.Time > 0f);

        manager.StopMusic();
        manager.PlayMusic(MusicType.MAIN_MENU);
        Assert.Equal(0f, music.Time);

        // The four clips fill places 0 to 3, so kind 4 has none and the current clip must stay.
        manager.PlayMusic((MusicType)4);
        Assert.Same(menu, music.Clip);
    }

    [Fact]
    public void Sounds_stay_silent_until_their_list_arrives_and_fewer_clips_leave_the_last_kinds_silent()
    {
        Fresh.Start();
        var manager = new GameObject("Sounds").AddComponent<UISoundManager>();
        manager.SetUIMusicList([Clip("menu")]);
        manager.playUISound(UISoundType.POSITIVE);
        Assert.False(manager.uiAudioSource!.IsPlaying);

        manager.SetUISoundList([Clip("positive"), Clip("negative"), Clip("locked")]);
        manager.playUISound(UISoundType.LOCKED);
        Assert.True(manager.uiAudioSource.IsPlaying);
        manager.uiAudioSource.Stop();
        // PLAY has no clip in a list of three, so nothing may start.
        manager.playUISound(UISoundType.PLAY);
        Assert.False(manager.uiAudioSource.IsPlaying);
    }

    [Fact]
    public void The_radio_plays_its_clips_in_turn_stopping_the_menu_music_and_starts_over_after_a_stop()
    {
        Fresh.Start();
        var manager = new GameObject("Sounds").AddComponent<UISoundManager>();
        manager.SetUIMusicList([Clip("menu")]);
        manager.PlayMusic(MusicType.MAIN_MENU);
        var go = new GameObject("Radio");
        var radio = go.AddComponent<InteractiveRadio>();
        radio.audioSource = go.AddComponent<AudioSource>();
        radio.radioClipList = [Clip("a"), Clip("b"), Clip("c")];

        var played = new List<string>();
        // Four taps on three clips show the wrap from "c" back to "a".
        for (var i = 0; i < 4; i++)
        {
            radio.Tap();
            played.Add(radio.audioSource.Clip!.Name);
        }
        Assert.Equal(["a", "b", "c", "a"], played);
        Assert.False(manager.musicSource!.IsPlaying);

        radio.StopRadio();
        radio.Tap();
        Assert.Equal("a", radio.audioSource.Clip!.Name);
    }
}
