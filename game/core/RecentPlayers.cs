namespace Racer.Game.Core;

/// <summary>
/// The last 8 opponents met in online rooms, newest first, saved under "recentPlayers". Meeting an
/// opponent again moves it to the front; the list never holds more than 8, also when a stored text had more.
/// </summary>
public sealed class RecentPlayers
{
    public delegate void OnRecentPlayerChanged();

    public const int MAX_NUMBER_OF_RECENT_PLAYERS = 8;

    public List<PlayerFriends.FriendData> recentPlayersList = [];

    /// <summary>Raised after each addition.</summary>
    public static event OnRecentPlayerChanged? onRecentPlayerChangedEvent { add => _onRecentPlayerChangedEvent.Add(value); remove => _onRecentPlayerChangedEvent.Remove(value); }

    private static readonly EngineEvent<OnRecentPlayerChanged> _onRecentPlayerChangedEvent = new();

    /// <summary>
    /// Puts the opponent first: an entry of the same name leaves its old place, the oldest entries make
    /// room beyond 8; saves at once and raises the event. Nothing for no entry or an empty name.
    /// </summary>
    public void addRecentPlayer(PlayerFriends.FriendData fd)
    {
        if (fd == null) return;
        fd.Sanitise();
        if (fd.userName.Length == 0) return;
        var same = recentPlayersList.FindIndex(p => p.userName == fd.userName);
        if (same >= 0) recentPlayersList.RemoveAt(same);
        while (recentPlayersList.Count >= MAX_NUMBER_OF_RECENT_PLAYERS) recentPlayersList.RemoveAt(recentPlayersList.Count - 1);
        recentPlayersList.Insert(0, fd);
        serializeRecentPlayers(true);
        _onRecentPlayerChangedEvent.Handlers?.Invoke();
    }

    /// <summary>The first entry of that name takes the icon, level and win streak of the data; holds only.</summary>
    public void updateRecentPlayerData(string userName, PlayerFriends.FriendData updatedRecentPlayerData) =>
        PlayerFriends.FriendData.Update(recentPlayersList, userName, updatedRecentPlayerData);

    public List<PlayerFriends.FriendData> getRecentPlayersList() => recentPlayersList;

    public List<string> getRecentPlayersNames() => recentPlayersList.ConvertAll(static p => p.userName);

    /// <summary>Appends a stand-in (icon 2, win streak 3) unless the name is listed or the list is full; holds only, raises nothing.</summary>
    public void addDummyRecentPlayer(string userName, int level)
    {
        var fd = new PlayerFriends.FriendData(userName, 2, level, 3);
        if (fd.userName.Length == 0 || recentPlayersList.Count >= MAX_NUMBER_OF_RECENT_PLAYERS || recentPlayersList.Exists(p => p.userName == fd.userName)) return;
        recentPlayersList.Add(fd);
    }

    /// <summary>Writes the JSON text into the save hub, and has the hub save everything when asked.</summary>
    public void serializeRecentPlayers(bool saveImmediately)
    {
        var hub = PlayerStatsManager.Instance;
        hub.setRecentPlayers(JsonRecord.ToJson(this));
        if (saveImmediately) hub.savePlayerStats();
    }

    /// <summary>A stored list gets safe names, no second entries of a name, and at most 8 entries (the newest); true when anything changed.</summary>
    internal bool NormaliseAfterLoad() => PlayerFriends.FriendData.NormaliseList(recentPlayersList, MAX_NUMBER_OF_RECENT_PLAYERS);
}
