namespace Racer.Game.Presentation;

/// <summary>
/// The menu sounds and music, played by kind. The instance is whichever copy woke last; it survives
/// scene loads. Callers reach it through <see cref="SingletonBehaviour{T}.Instance"/>, which is null
/// when no scene holds one.
/// </summary>
// Minimal: it only remembers what it was asked to play, until the audio subsystem's clips and sources land.
public sealed class UISoundManager : SingletonBehaviour<UISoundManager>
{
    private readonly List<UISoundType> played = [];

    protected override bool LastCopyWins => true;

    /// <summary>The sounds asked for, oldest first.</summary>
    public IReadOnlyList<UISoundType> PlayedSounds => played;

    /// <summary>The music playing now, or null.</summary>
    public MusicType? CurrentMusic { get; private set; }

    public void playUISound(UISoundType type) => played.Add(type);

    public void PlayMusic(MusicType type)
    {
        if (type > MusicType.MATCHMAKING) return;
        CurrentMusic = type;
    }

    public void StopMusic() => CurrentMusic = null;
}
