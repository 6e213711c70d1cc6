namespace Racer.Game.Core;

/// <summary>
/// Loads the menu sounds, the menu music and the heroes' voice-over clips by reference, keeps the
/// handle of each load under its key ("UISound", "UIMusic", the hero's name, or a single clip's
/// reference) and releases them on request. A load whose key is already held is not handed over and
/// its handle is released at once; a failed load releases its handle and hands nothing over.
/// Exists once and survives scene loads.
/// </summary>
public sealed class ReferencedAssetsManager : SingletonBehaviour<ReferencedAssetsManager>
{
    public const string UI_SOUND_KEY = "UISound";
    public const string UI_MUSIC_KEY = "UIMusic";
    public const string TEST_MAP_SCENE_NAME = "Test Map - Hanging Rock";

    // Each held load's release, by key.
    private readonly Dictionary<string, Action> m_UISound = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Action> m_UIMusic = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Action> m_currentHandleList = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Action> m_soundList = new(StringComparer.Ordinal);

    /// <summary>The menu sounds, in the map's order, handed to <see cref="IMenuSoundLists{TClip}.SetUISoundList"/>.</summary>
    public void LoadUISound<TKey, TClip>(IEnumerable<KeyValuePair<TKey, AssetReference>> uiList, IMenuSoundLists<TClip> receiver)
        where TClip : class =>
        LoadList<TClip>(m_UISound, UI_SOUND_KEY, uiList.Select(static p => p.Value), receiver.SetUISoundList);

    /// <summary>The menu music, in the map's order, handed to <see cref="IMenuSoundLists{TClip}.SetUIMusicList"/>.</summary>
    public void LoadUIMusic<TKey, TClip>(IEnumerable<KeyValuePair<TKey, AssetReference>> musicUIList, IMenuSoundLists<TClip> receiver)
        where TClip : class =>
        LoadList<TClip>(m_UIMusic, UI_MUSIC_KEY, musicUIList.Select(static p => p.Value), receiver.SetUIMusicList);

    /// <summary>Releases the music, then the sounds.</summary>
    public void UnloadUISoundAsset()
    {
        ReleaseAll(m_UIMusic);
        ReleaseAll(m_UISound);
    }

    /// <summary>A hero's voice-over clips (the clip reference of each entry, in entry order).</summary>
    public void LoadSoundHero<TClip>(IEnumerable<AssetReference> clips, HeroName heroName, IVoiceOverClips<TClip> receiver)
        where TClip : class =>
        LoadList<TClip>(m_currentHandleList, HeroKey(heroName), clips, list => receiver.SetVoiceList(list, heroName));

    /// <summary>One voice-over clip, kept under the text of its reference.</summary>
    public void LoadOneSound<TClip>(HeroName heroName, AssetReference clip, int uniqueId, IVoiceOverClips<TClip> receiver)
        where TClip : class
    {
        var key = clip.Key;
        var handle = Assets.LoadAsset<TClip>(clip);
        handle.Completed += h =>
        {
            if (h.Status != AssetStatus.Succeeded || m_soundList.ContainsKey(key))
            {
                h.Release();
                return;
            }
            m_soundList[key] = h.Release;
            HandOver(h.Description, () => receiver.SetOneVoice(h.Result!, heroName, uniqueId));
        };
    }

    public void UnloadHeroVoiceOverAsset(HeroName heroName)
    {
        var key = HeroKey(heroName);
        if (!m_currentHandleList.Remove(key, out var release)) return;
        release();
    }

    /// <summary>Releases every hero list and every single clip.</summary>
    public void UnloadAllVoiceOverAsset()
    {
        ReleaseAll(m_currentHandleList);
        ReleaseAll(m_soundList);
    }

    /// <summary>The developer scene loaded by <see cref="LoadScene"/>.</summary>
    public Scene? m_currentScene { get; private set; }

    /// <summary>Developer path: replaces the open scenes by the scene of that name, remembered once it is up.</summary>
    public SceneLoadOperation? LoadScene(string mapName)
    {
        UnloadScene();
        if (Engine.Current.Scenes.IndexOf(mapName) is not { } index)
        {
            Log.Warn($"No scene is named '{mapName}'.");
            return null;
        }
        var op = SceneManager.LoadSceneAsync(index);
        if (op != null) op.Completed += _ => m_currentScene = SceneManager.ActiveScene;
        return op;
    }

    /// <summary>Forgets the developer test map and frees what nothing uses any more; any other scene stays.</summary>
    public void UnloadScene()
    {
        if (m_currentScene?.Name != TEST_MAP_SCENE_NAME) return;
        m_currentScene = null;
        GC.Collect();
    }

    /// <summary>Whether a load is held under <paramref name="key"/>.</summary>
    public bool isHolding(string key) =>
        m_UISound.ContainsKey(key) || m_UIMusic.ContainsKey(key) || m_currentHandleList.ContainsKey(key) || m_soundList.ContainsKey(key);

    protected override void OnDestroy()
    {
        UnloadUISoundAsset();
        UnloadAllVoiceOverAsset();
        base.OnDestroy();
    }

    private static void LoadList<TClip>(Dictionary<string, Action> table, string key, IEnumerable<AssetReference> references,
        Action<IReadOnlyList<TClip>> handOver) where TClip : class
    {
        var handle = Assets.LoadAssets<TClip>(references);
        handle.Completed += h =>
        {
            if (h.Status != AssetStatus.Succeeded || table.ContainsKey(key))
            {
                h.Release();
                return;
            }
            table[key] = h.Release;
            HandOver(h.Description, () => handOver(h.Result!));
        };
    }

    private static void HandOver(string what, Action handOver)
    {
        try
        {
            handOver();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"handing over the assets {what}");
        }
    }

    private static void ReleaseAll(Dictionary<string, Action> table)
    {
        var releases = table.Values.ToList();
        table.Clear();
        foreach (var release in releases) release();
    }

    private static string HeroKey(HeroName heroName) => heroName switch
    {
        HeroName.NONE => "NONE",
        HeroName.CALUM => "CALUM",
        HeroName.DELPHINE => "DELPHINE",
        HeroName.GIN => "GIN",
        HeroName.SOPHIA => "SOPHIA",
        HeroName.JOSHUA => "JOSHUA",
        HeroName.BROOKE => "BROOKE",
        _ => ((int)heroName).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
