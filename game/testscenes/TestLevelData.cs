using Racer.Game.Core;
using Racer.Game.Track;

namespace Racer.Game.TestScenes;

/// <summary>The map list: hands the level context the scene's level data and lists every race map by its editor name.</summary>
public sealed class TestLevelData : Behaviour
{
    public List<string> entries = [];
    public LevelData? levelDatas;
    public List<MultiplayerInfo> datas = [];
    public int m_index;

    protected override void Awake()
    {
        if (entries.Count == 0) Fill();
    }

    /// <summary>Reads the maps (the scene's builder calls it to lay out its list before the component wakes).</summary>
    public void Fill()
    {
        levelDatas ??= LevelManager.Instance.getLevelData() ?? LevelData.Load();
        if (levelDatas == null) return;
        LevelManager.Instance.setLevelData(levelDatas);
        datas = [.. levelDatas.MultiplayerList];
        entries = [.. datas.Select(m => m.editorMapName)];
    }

    /// <summary>Chooses the map at <paramref name="index"/>; an index outside the list is refused.</summary>
    public bool OnMapChosen(int index)
    {
        if (index < 0 || index >= datas.Count) return false;
        m_index = index;
        return true;
    }
}
