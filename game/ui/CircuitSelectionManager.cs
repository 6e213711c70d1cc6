using Racer.Game.Core;
using Racer.Game.Track;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>
/// The map selection: a horizontal row of track tiles, one per map the current play mode may use. A
/// press on a playable track flashes it, selects it and opens the matchmaking screen; a track that is
/// not playable only flashes.
/// </summary>
public sealed class CircuitSelectionManager : Menu
{
    /// <summary>Added to the content's width beside the layout's left padding.</summary>
    public const float EXTRA_CONTENT_WIDTH = 50f;

    public ScrollRect? scrollView;
    public RectTransform? mapSelectionHolder;
    /// <summary>One track tile, with a <see cref="RaceTrackUI"/> and a <see cref="MainMenuBtnAnimationPlaceholder"/>.</summary>
    public Prefab? raceTrackTemplate;
    /// <summary>The width of the template's rectangle.</summary>
    public float tileWidth = 420f;

    public readonly List<RaceTrackUI> tiles = [];

    protected override void Start()
    {
        ActivityIndicator.Stop();
        createRaceTracks();
    }

    public void createRaceTracks()
    {
        var maps = LevelManager.Instance.getLevelData()?.getSortedRaceTrackList(GameManager.Instance.getPlayMode()) ?? [];
        for (var i = 0; i < maps.Count; i++) createRaceTrack(i, maps[i]);
        adjustContentWidth();
        if (scrollView != null) scrollView.HorizontalNormalizedPosition = 0f;
    }

    public void createRaceTrack(int index, MultiplayerInfo info)
    {
        if (raceTrackTemplate == null || mapSelectionHolder == null) return;
        var go = GameObject.Instantiate(raceTrackTemplate, mapSelectionHolder.Transform);
        go.Transform.LocalScale = Vector3.One;
        var tile = go.GetComponent<RaceTrackUI>();
        tile?.configure(index, info);
        if (tile != null) tiles.Add(tile);
        if (info.isPlayable && go.GetComponent<MainMenuBtnAnimationPlaceholder>() is { } button)
            button.PostAnimActions.Add(() => OnClickRaceTrack(info));
    }

    public void adjustContentWidth()
    {
        if (mapSelectionHolder == null) return;
        var n = tiles.Count;
        var layout = mapSelectionHolder.GetComponent<HorizontalLayoutGroup>();
        var padding = layout?.Padding.Left ?? 0;
        var spacing = layout?.Spacing ?? 0f;
        var width = padding + EXTRA_CONTENT_WIDTH + tileWidth * n + spacing * Math.Max(0, n - 1);
        mapSelectionHolder.SetSizeWithCurrentAnchors(RectAxis.Horizontal, width);
    }

    public void OnClickRaceTrack(MultiplayerInfo info)
    {
        LevelManager.Instance.setSelectedCircuit(info);
        StartRoutine(loadScene(GameScenes.Matchmaking));
    }
}
