using Racer.Platform.Ui;

namespace Racer.Game.Core;

/// <summary>
/// The player icons, saved under "playerIcons": for each icon of the progression data whether it is
/// unlocked and new (the equipped icon is the profile's). Icons the data gained after the record was
/// stored are appended when it is read.
/// </summary>
public sealed class PlayerIcons
{
    public List<PlayerIconData> playerIconList = [];

    /// <summary>Appends an icon the progression data has and the record lacks; holds only.</summary>
    public void addPlayerIcon(int uniqueId, bool isNew, bool isLocked)
    {
        if (IProgression.Instance is not { } progression || !progression.doesPlayerIconExist(uniqueId)) return;
        if (getPlayerIconDataByUniqueId(uniqueId) != null) return;
        playerIconList.Add(new PlayerIconData { uniqueId = uniqueId, isNew = isNew, isLocked = isLocked });
    }

    public PlayerIconData? getPlayerIconDataByUniqueId(int uniqueId) => playerIconList.Find(i => i.uniqueId == uniqueId);

    /// <summary>True when the record lacks the icon or it is locked.</summary>
    public bool isPlayerIconLocked(int uniqueId) => getPlayerIconDataByUniqueId(uniqueId)?.isLocked ?? true;

    public int getNumberOfNewPlayerIcons() => playerIconList.Count(static i => i.isNew);

    /// <summary>New icons first, then unlocked ones, otherwise in list order.</summary>
    public List<PlayerIconData> getSortedPlayerIconList() => [.. playerIconList.OrderBy(static i => !i.isNew).ThenBy(static i => i.isLocked)];

    /// <summary>A locked icon becomes unlocked and new; holds only.</summary>
    public void unlockPlayerIcon(int uniqueId)
    {
        if (getPlayerIconDataByUniqueId(uniqueId) is not { isLocked: true } icon) return;
        icon.isLocked = false;
        icon.isNew = true;
    }

    /// <summary>Developer operation: every icon unlocked (not marked new), saved at once.</summary>
    public void unlockAllPlayerIcons()
    {
        foreach (var icon in playerIconList) icon.isLocked = false;
        serializePlayerIcons(true);
    }

    /// <summary>Writes the JSON text into the save hub, and has the hub save everything when asked.</summary>
    public void serializePlayerIcons(bool saveImmediately)
    {
        var hub = PlayerStatsManager.Instance;
        hub.setPlayerIcons(JsonRecord.ToJson(this));
        if (saveImmediately) hub.savePlayerStats();
    }

    /// <summary>A new player's icons: every icon of the progression data, locked unless it is a default icon; saved at once.</summary>
    public void createNewPlayerIcons()
    {
        playerIconList.Clear();
        AddMissingFromCatalogue();
        serializePlayerIcons(true);
    }

    /// <summary>Appends the icons the record lacks, as for a new player; true when any was added.</summary>
    internal bool AddMissingFromCatalogue()
    {
        playerIconList.RemoveAll(static i => i == null);
        if (IProgression.Instance is not { } progression) return false;
        var before = playerIconList.Count;
        foreach (var icon in progression.getPlayerIcons()) addPlayerIcon(icon.uniqueId, false, !icon.isDefaultIcon);
        return playerIconList.Count != before;
    }

    /// <summary>One icon of the player.</summary>
    public sealed class PlayerIconData
    {
        public int uniqueId;
        public bool isNew;
        public bool isLocked = true;
        /// <summary>The icon's widget in a menu; never stored.</summary>
        [NotStored] public RectTransform? rectTransform;
    }
}
