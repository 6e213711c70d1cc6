namespace Racer.Game.Core;

/// <summary>What the menu sound manager takes from the asset loader: the clips, in the order of its references.</summary>
public interface IMenuSoundLists<TClip>
{
    void SetUISoundList(IReadOnlyList<TClip> clips);

    void SetUIMusicList(IReadOnlyList<TClip> clips);
}
