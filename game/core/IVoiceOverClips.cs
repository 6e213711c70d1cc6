namespace Racer.Game.Core;

/// <summary>What the voice-over manager takes from the asset loader.</summary>
public interface IVoiceOverClips<TClip>
{
    /// <summary>A hero's clips, in the order of its voice-over entries.</summary>
    void SetVoiceList(IReadOnlyList<TClip> clips, HeroName heroName);

    /// <summary>One clip for every entry of the hero with that id.</summary>
    void SetOneVoice(TClip clip, HeroName heroName, int uniqueId);
}
