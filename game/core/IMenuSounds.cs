namespace Racer.Game.Core;

/// <summary>
/// The menu sounds and music, as the screens and records below the presentation play them; the menu sound
/// manager implements it. <see cref="Instance"/> is null while no manager is live.
/// </summary>
public interface IMenuSounds
{
    /// <summary>The live menu sound manager, or null.</summary>
    static IMenuSounds? Instance => SingleInstanceOf<IMenuSounds>.Current;

    /// <summary>The sound clips have arrived.</summary>
    bool isLoaded { get; }

    /// <summary>Plays the kind's clip once; nothing before the sounds are loaded or without a clip.</summary>
    void playUISound(UISoundType kind);

    /// <summary>Starts the kind's music unless it is already playing.</summary>
    void PlayMusic(MusicType kind);

    void StopMusic();
}
