namespace Racer.Platform.Audio;

public enum AudioClipLoadState
{
    Unloaded,
    Loaded,
    Failed,
}
