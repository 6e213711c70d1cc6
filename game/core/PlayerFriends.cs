namespace Racer.Game.Core;

/// <summary>
/// The friends who play, saved under "playerFriends"; no game flow adds friends yet, so the list stays
/// as loaded. Its entries are also the form of the recent players. Names and numbers that come from
/// other players are made safe as an entry is built (see <see cref="FriendData"/>).
/// </summary>
public sealed class PlayerFriends
{
    public delegate void OnFriendChanged();

    public List<FriendData> onlineFriendDataList = [];

    /// <summary>Raised after a friend is added.</summary>
    public static event OnFriendChanged? onFriendChangedEvent { add => _onFriendChangedEvent.Add(value); remove => _onFriendChangedEvent.Remove(value); }

    private static readonly EngineEvent<OnFriendChanged> _onFriendChangedEvent = new();

    /// <summary>Appends a friend whose name the list lacks, saves at once and raises the event.</summary>
    public void addFriendAndSave(FriendData fd)
    {
        if (fd == null) return;
        fd.Sanitise();
        if (fd.userName.Length == 0 || isFriend(fd.userName)) return;
        onlineFriendDataList.Add(fd);
        serializePlayerFriends(true);
        _onFriendChangedEvent.Handlers?.Invoke();
    }

    public bool isFriend(string userName) => onlineFriendDataList.Exists(f => f.userName == userName);

    /// <summary>The first friend of that name takes the icon, level and win streak of the data; holds only.</summary>
    public void updateFriendData(string userName, FriendData updatedFriendData) => FriendData.Update(onlineFriendDataList, userName, updatedFriendData);

    public List<FriendData> getFriendList() => onlineFriendDataList;

    public List<string> getFriendNames() => onlineFriendDataList.ConvertAll(static f => f.userName);

    /// <summary>An entry describing the local player (the profile's name, which may first set and save the default name).</summary>
    public FriendData getMyFriendData()
    {
        var gm = GameManager.Instance;
        var profile = gm.playerProfile;
        return new FriendData(profile?.getUserName() ?? "", profile?.getPlayerIconId() ?? 0, profile?.getLevel() ?? IProgression.MIN_LEVEL,
            gm.playerStatistics?.getStatisticData(StatisticDataType.CURRENT_WIN_STREAK) ?? 0);
    }

    /// <summary>Writes the JSON text into the save hub, and has the hub save everything when asked.</summary>
    public void serializePlayerFriends(bool saveImmediately)
    {
        var hub = PlayerStatsManager.Instance;
        hub.setPlayerFriends(JsonRecord.ToJson(this));
        if (saveImmediately) hub.savePlayerStats();
    }

    /// <summary>A stored list gets safe names, without empty entries or second entries of a name; true when anything changed.</summary>
    internal bool NormaliseAfterLoad() => FriendData.NormaliseList(onlineFriendDataList, int.MaxValue);

    /// <summary>
    /// Another player: user name (the key of the lists), icon (not stored: 0 after a restart), level and
    /// win streak. The name is capped and loses rich-text markup; the level is kept within 0 to 50, the
    /// win streak and the icon are not negative.
    /// </summary>
    public sealed class FriendData
    {
        public string userName = "";
        [NotStored] public int playerIcon;
        public int level;
        public int currentWinStreak;

        public FriendData()
        {
        }

        public FriendData(string userName, int playerIcon, int level, int currentWinStreak)
        {
            this.userName = userName;
            this.playerIcon = playerIcon;
            this.level = level;
            this.currentWinStreak = currentWinStreak;
            Sanitise();
        }

        public string getJson() => JsonRecord.ToJson(this);

        internal void Sanitise()
        {
            userName = UserNameText.Sanitize(userName);
            playerIcon = Math.Max(0, playerIcon);
            level = Math.Clamp(level, 0, IProgression.MAX_LEVEL);
            currentWinStreak = Math.Max(0, currentWinStreak);
        }

        internal static void Update(List<FriendData> list, string userName, FriendData updated)
        {
            if (updated == null || list.Find(f => f.userName == userName) is not { } entry) return;
            updated.Sanitise();
            entry.playerIcon = updated.playerIcon;
            entry.level = updated.level;
            entry.currentWinStreak = updated.currentWinStreak;
        }

        // Safe names, no empty entries, the first entry of a name kept, at most `max` entries.
        internal static bool NormaliseList(List<FriendData> list, int max)
        {
            var changed = false;
            var seen = new HashSet<string>(StringComparer.Ordinal);
            for (var i = 0; i < list.Count; i++)
            {
                var entry = list[i];
                (string, int, int)? before = entry == null ? null : (entry.userName, entry.level, entry.currentWinStreak);
                entry?.Sanitise();
                if (entry == null || entry.userName.Length == 0 || !seen.Add(entry.userName) || seen.Count > max)
                {
                    list.RemoveAt(i--);
                    changed = true;
                    continue;
                }
                if (before != (entry.userName, entry.level, entry.currentWinStreak)) changed = true;
            }
            return changed;
        }
    }
}
