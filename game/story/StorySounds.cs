using Racer.Platform.Audio;

namespace Racer.Game.Story;

/// <summary>The story pieces' sounds, made from the recipes under "Audio/Story/".</summary>
public static class StorySounds
{
    public const string FOLDER = "Audio/Story/";

    public static AudioClip? Load(string name)
    {
        try
        {
            return AudioClip.Load(FOLDER + name);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or FormatException or ArgumentException)
        {
            Log.Warn($"The story sound '{name}' could not be made: {e.Message}");
            return null;
        }
    }

    /// <summary>An audio source on <paramref name="go"/> (added when missing) holding the named sound.</summary>
    public static AudioSource Source(GameObject go, string name, bool loop = false)
    {
        var source = go.GetComponent<AudioSource>() ?? go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Loop = loop;
        source.Clip ??= Load(name);
        return source;
    }
}
