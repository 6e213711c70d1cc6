using Racer.Game.Core;
using Racer.Game.Presentation;
using Racer.Platform.Audio;
using Racer.Platform.Objects;

namespace Racer.Game.Tests.Ui;

/// <summary>
/// A menu-sound manager in which only one kind of sound is audible (every other kind has a silent,
/// empty clip), so a test can tell whether that kind was played.
/// </summary>
internal static class SoundProbe
{
    private static readonly UISoundType[] Order =
    [
        UISoundType.POSITIVE, UISoundType.NEGATIVE, UISoundType.LOCKED, UISoundType.PLAY, UISoundType.MATCH_FOUND, UISoundType.RACE_START,
        UISoundType.RACE_VICTORY, UISoundType.RACE_DEFEAT, UISoundType.COUNTDOWN_BEEP, UISoundType.TITLESTART, UISoundType.UPGRADE,
        UISoundType.GET_CARD, UISoundType.LOSE_OBJECT, UISoundType.RACE_GUN,
    ];

    public static UISoundManager Hear(UISoundType kind)
    {
        var manager = UISoundManager.Instance ?? new GameObject("Sounds").AddComponent<UISoundManager>();
        manager.SetUISoundList([.. Order.Select(k => AudioClip.Create(k.ToString(), k == kind ? 44100 : 0, 1, 44100))]);
        manager.uiAudioSource!.Stop();
        return manager;
    }

    public static bool Heard(this UISoundManager manager) => manager.uiAudioSource!.IsPlaying;

    public static void Silence(this UISoundManager manager) => manager.uiAudioSource!.Stop();
}
