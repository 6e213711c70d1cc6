namespace Racer.Platform.Audio;

public enum AudioClipLoadState
{
    Unloaded,
    /// <summary>Being read or synthesised on a worker thread.</summary>
    Loading,
    Loaded,
    Failed,
}
