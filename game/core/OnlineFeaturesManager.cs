namespace Racer.Game.Core;

/// <summary>Exists once and survives scene loads (a later copy loses its component); holds the store flag.</summary>
public sealed class OnlineFeaturesManager() : SingletonBehaviour<OnlineFeaturesManager>(SecondCopy.LaterRemovesItself)
{
    public bool IsStoreActivated { get; set; }
}
