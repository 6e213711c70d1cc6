/*
 * Draws one icon record and handles taps on it. UpdateVisualIconCollection finds the record by
 * index and UpdateIcon sets the looks and rebinds their buttons. Tapping an unlocked icon shows
 * the selected look and subscribes the tile to the static onIconSelected event; when that is
 * raised, HidePreviousIconSelected unsubscribes, saves and redraws the tile.
 */
using Racer.Game.Core;
using Racer.Platform.Ui;

namespace Racer.Game.Collection;

/// <summary>One tile of the icon screen: the icon at <see cref="index"/> of the sorted icon list, locked, unlocked, selected or equipped.</summary>
public sealed class IconCollectionManager : Behaviour
{
    public int index;
    public GameObject? _iconUnlocked;
    public Image? _iconUnlockedSprite;
    public GameObject? _labelNew;
    public GameObject? _iconEquipped;
    public GameObject? _iconBuble;
    public Text? _iconBubleText;
    public Image? _iconEquippedSprite;
    public GameObject? _iconLocked;
    public Image? _iconLockedSprite;
    public GameObject? _iconSelected;
    public Image? _iconSelectedSprite;
    public Image? _iconDonTExistSprite;

    /// <summary>
    /// True exactly while HidePreviousIconSelected is subscribed, which keeps the tile to one
    /// subscription at a time.
    /// </summary>
    private bool _listening;
    /// <summary>
    /// Last record drawn, kept so that the tile can be redrawn after a selection ends.
    /// </summary>
    private PlayerIcons.PlayerIconData? _shown;

    protected override void OnEnable() => HideBubble();

    protected override void Start() => UpdateVisualIconCollection();

    /// <summary>
    /// A static event would otherwise keep a reference to the destroyed tile and call it.
    /// </summary>
    protected override void OnDestroy() => StopListening();

    public void UpdateVisualIconCollection()
    {
        var icons = GameManager.Instance.playerIcons?.getSortedPlayerIconList();
        // An index outside the list leaves the tile as it is: with 12 icons, index 12 draws
        // nothing.
        if (icons != null && index >= 0 && index < icons.Count) UpdateIcon(icons[index]);
    }

    public void UpdateIcon(PlayerIcons.PlayerIconData playerIconData)
    {
        _shown = playerIconData;
        var profile = GameManager.Instance.playerProfile;
        var equipped = profile != null && playerIconData.uniqueId == profile.playerIconId;
        var picture = MenuIconsManager.Picture(playerIconData.uniqueId);
        foreach (var image in new[] { _iconUnlockedSprite, _iconEquippedSprite, _iconLockedSprite, _iconSelectedSprite })
            if (image != null) image.Sprite = picture;
        if (_iconDonTExistSprite != null) _iconDonTExistSprite.Enabled = false;
        if (_iconBubleText != null) _iconBubleText.Value = LocalizationManager.Instance.getText("PLAYER_ICON_" + playerIconData.uniqueId);
        // Stores the index only when it differs, so repeated redraws do not set it again. The
        // profile cannot be null here, because equipped requires it.
        if (equipped && profile!.indexPlayerIconSelected != index) profile.setIndexPlayerIconSelected(index);
        _iconUnlocked?.SetActive(!playerIconData.isLocked && !equipped);
        _labelNew?.SetActive(!playerIconData.isLocked && playerIconData.isNew);
        Bind(_iconUnlocked, () =>
        {
            OnClickSelectedIcon(playerIconData, index);
            IMenuSounds.Instance?.playUISound(UISoundType.POSITIVE);
        });
        _iconEquipped?.SetActive(equipped);
        // Only an equipped icon clears the selected look here; for others the caller has to, as
        // HidePreviousIconSelected does before redrawing.
        if (equipped) _iconSelected?.SetActive(false);
        _iconLocked?.SetActive(playerIconData.isLocked);
        Bind(_iconLocked, () =>
        {
            OnClickSelectedLockedIcon();
            IMenuSounds.Instance?.playUISound(UISoundType.LOCKED);
        });
    }

    /// <summary>
    /// Replaces the button's listeners, so repeated redraws do not stack actions and one tap runs
    /// one action. Does nothing without a look or a Button on it.
    /// </summary>
    private static void Bind(GameObject? look, Action action)
    {
        if (look?.GetComponent<Button>() is not { } button) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }

    public void OnClickSelectedLockedIcon()
    {
        // Hiding comes first, so that it cannot close the bubble opened next.
        MenuIconsManager.Instance?.HideBubbleInformation();
        _iconBuble?.SetActive(true);
    }

    public void OnClickSelectedIcon(PlayerIcons.PlayerIconData iconDataToEquipped, int tileIndex)
    {
        _iconUnlocked?.SetActive(false);
        _iconSelected?.SetActive(true);
        MenuIconsManager.Instance?.UpdateIconVisual(iconDataToEquipped);
        Bind(_iconSelected, () => MenuIconsManager.Instance?.DisplaySelectedIconPanel(iconDataToEquipped, tileIndex));
        // Drops a subscription left from an earlier tap before adding the new one.
        StopListening();
        MenuIconsManager.onIconSelected += HidePreviousIconSelected;
        _listening = true;
    }

    public void HidePreviousIconSelected(PlayerIcons.PlayerIconData iconData)
    {
        StopListening();
        _iconSelected?.SetActive(false);
        iconData.isNew = false;
        GameManager.Instance.playerIcons?.serializePlayerIcons(true);
        // Back to the look its icon calls for (unlocked, or equipped when this tap equipped it), without the new label.
        if (_shown != null) UpdateIcon(_shown);
        // UpdateIcon shows the label whenever _shown is still marked new, so hiding it has to
        // follow the redraw.
        _labelNew?.SetActive(false);
        _iconBuble?.SetActive(false);
        MenuIconsManager.Instance?.UpdateIconVisual(iconData);
        if (_iconSelected?.GetComponent<Button>() is { } button) button.OnClick.RemoveAllListeners();
    }

    private void StopListening()
    {
        if (!_listening) return;
        MenuIconsManager.onIconSelected -= HidePreviousIconSelected;
        _listening = false;
    }

    public void HideBubble() => _iconBuble?.SetActive(false);
}
