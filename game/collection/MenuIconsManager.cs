/*
 * Shows the player's equipped icon and the unlocked and total counts, and changes the icon on
 * request. Start fills the header and counters and gathers the tiles below this object. An equip
 * request enters at DisplaySelectedIconPanel, passes through EquipIcon, which writes and saves the
 * profile, and ends in UpdateIconVisual, which tells the listeners and closes the bubbles. Tiles
 * are found by their own index, and the profile's indexPlayerIconSelected is read as the same kind
 * of number.
 */
using System.Globalization;
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Platform.Ui;

namespace Racer.Game.Collection;

/// <summary>
/// The player icon screen: the equipped icon, how many icons are unlocked, and a tile per icon (new
/// ones first, then unlocked, then locked). A tap selects an unlocked icon, a second tap equips it.
/// </summary>
public sealed class MenuIconsManager : Behaviour
{
    public static MenuIconsManager? Instance => SingleInstance<MenuIconsManager>.Current;

    /// <summary>Raised when an icon is selected or equipped.</summary>
    public static event Action<PlayerIcons.PlayerIconData>? onIconSelected { add => _onIconSelected.Add(value); remove => _onIconSelected.Remove(value); }

    private static readonly EngineEvent<Action<PlayerIcons.PlayerIconData>> _onIconSelected = new();

    public GameObject? _equippedIcon;
    public Image? _equippedIconSprite;
    public Text? _equippedIconName;
    public IconCollectionManager[] _iconCollectionManagerList = [];
    public GameObject? _iconContent;
    public Text? _iconsUnlockedText;
    public Text? _totalIconsText;
    public GameObject? _iconsCollectionPanel;
    public GameObject? _selectedIconPanel;

    protected override void Awake() => SingleInstance<MenuIconsManager>.Claim(this, SecondCopy.FirstWins);

    protected override void Start()
    {
        UpdateIconEquippedList();
        // Passing true takes in inactive tiles as well. The list is gathered once here, so a tile
        // added later gets no redraw or bubble closing until the list is filled again.
        _iconCollectionManagerList = [.. GetComponentsInChildren<IconCollectionManager>(true)];
        var icons = GameManager.Instance.playerIcons?.getSortedPlayerIconList() ?? [];
        if (_iconsUnlockedText != null) _iconsUnlockedText.Value = icons.Count(static i => !i.isLocked).ToString(CultureInfo.InvariantCulture);
        if (_totalIconsText != null) _totalIconsText.Value = icons.Count.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnDestroy() => SingleInstance<MenuIconsManager>.Release(this);

    /// <summary>
    /// Gives null when there is no progression manager or it knows no icon of that id; callers
    /// assign that null as the sprite.
    /// </summary>
    public static Sprite? Picture(int uniqueId) =>
        ProgressionManager.Instance?.getPlayerIconSpriteByUniqueId(uniqueId) is { } icon ? CollectionPictures.IconPicture(uniqueId, icon.icon) : null;

    public void UpdateIconEquippedList()
    {
        // Without a profile the id falls back to 0, so the name is looked up as PLAYER_ICON_0.
        var id = GameManager.Instance.playerProfile?.playerIconId ?? 0;
        if (_equippedIconSprite != null) _equippedIconSprite.Sprite = Picture(id);
        if (_equippedIconName != null) _equippedIconName.Value = LocalizationManager.Instance.getText("PLAYER_ICON_" + id.ToString(CultureInfo.InvariantCulture));
    }

    public void UpdateIconVisual(PlayerIcons.PlayerIconData iconData)
    {
        // Listeners run before the bubbles close, so a bubble that a listener opens on a listed
        // tile is closed too.
        _onIconSelected.Handlers?.Invoke(iconData);
        HideBubbleInformation();
    }

    public void HideBubbleInformation()
    {
        foreach (var tile in _iconCollectionManagerList) tile.HideBubble();
    }

    public void DisplaySelectedIconPanel(PlayerIcons.PlayerIconData iconDataToEquipped, int index)
    {
        if (_equippedIconSprite != null) _equippedIconSprite.Sprite = Picture(iconDataToEquipped.uniqueId);
        EquipIcon(iconDataToEquipped, index);
        UpdateIconVisual(iconDataToEquipped);
    }

    /// <summary>Makes an unlocked icon the player's, saved at once; the previous icon's tile and the new one are drawn again.</summary>
    public bool EquipIcon(PlayerIcons.PlayerIconData iconDataToEquipped, int index)
    {
        var gm = GameManager.Instance;
        if (gm.playerProfile is not { } profile || gm.playerIcons is not { } icons || iconDataToEquipped.isLocked) return false;
        // Both values are read before setPlayerIconId, because afterwards the profile no longer
        // names the previous icon.
        var previous = icons.getPlayerIconDataByUniqueId(profile.playerIconId);
        var previousTile = profile.indexPlayerIconSelected;
        profile.setPlayerIconId(iconDataToEquipped.uniqueId);
        // Reading the id back shows whether the profile took it; if not, nothing is saved or
        // redrawn.
        if (profile.playerIconId != iconDataToEquipped.uniqueId) return false;
        profile.serializePlayerprofile(true);
        UpdateIconEquippedList();
        if (previous != null) TileAt(previousTile)?.UpdateIcon(previous);
        TileAt(index)?.UpdateIcon(iconDataToEquipped);
        return true;
    }

    /// <summary>
    /// Matches the tile's index field, not its place in the array; null when no tile has it, and
    /// the callers then skip the redraw.
    /// </summary>
    private IconCollectionManager? TileAt(int index) => Array.Find(_iconCollectionManagerList, t => t.index == index);
}
