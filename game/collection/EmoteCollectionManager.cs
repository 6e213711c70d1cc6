/*
 * Draws one cell and moves it between its looks. UpdateVisualEmoteCollection reads the player's
 * entry, switches the look objects on or off and binds their buttons. A tap on an available emote
 * goes to OnClickSelectedEmote, which shows the selected look and subscribes the cell to the
 * static onEmoteSelected event; when that event is raised, HidePreviousEmoteSelected returns the
 * cell to its available look and ends the subscription.
 */
using Racer.Game.Core;
using Racer.Platform.Ui;

namespace Racer.Game.Collection;

/// <summary>
/// One cell of the emote collection: the emote at <see cref="index"/> of the player's sorted emotes,
/// drawn equipped, available, locked (a tap explains how it is obtained) or selected (a second tap
/// opens the slot-choice panel).
/// </summary>
public sealed class EmoteCollectionManager : Behaviour
{
    public const string HERO_LOCKED = "MENU_EMOTES_HERO_LOCKED";
    public const string SHOP_LOCKED = "MENU_EMOTES_SHOP_LOCKED";

    public int index;
    public GameObject? _emoteUnlocked;
    public GameObject? _labelNew;
    public GameObject? _emoteEquipped;
    public GameObject? _emoteLocked;
    public GameObject? _emoteSelected;
    public GameObject? _emoteBuble;
    public Text? _emoteBubleText;
    public EmotesData.EmoteData? emoteData;

    private bool _listening;

    private static MenuEmotesManager? Screen => MenuEmotesManager.Instance;

    protected override void OnEnable() => HideBubble();

    protected override void Start() => UpdateVisualEmoteCollection();

    /// <summary>
    /// The event is static and can outlive the cell, so a subscription left behind would keep
    /// calling a destroyed object.
    /// </summary>
    protected override void OnDestroy() => StopListening();

    /// <summary>
    /// Can be called again to refresh the cell. When the list, the index or the screen is missing
    /// it returns early and the previous look stays.
    /// </summary>
    public void UpdateVisualEmoteCollection()
    {
        var list = GameManager.Instance.playerEmotes?.GetSortedEmoteList();
        if (list == null || index < 0 || index >= list.Count || Screen is not { } screen) return;
        var entry = list[index];
        emoteData = EmoteManager.Instance?.getEmoteByName(entry.name);
        if (emoteData == null) return;
        var emote = emoteData;
        // The available look needs an entry that is neither locked nor equipped; the equipped and
        // locked looks each follow their own flag.
        var available = !entry.isLocked && !entry.isEquipped;
        _emoteUnlocked?.SetActive(available);
        if (available && _emoteUnlocked != null) screen.UpdateEmoteVisual(emote, _emoteUnlocked, false, false);
        _labelNew?.SetActive(!entry.isLocked && entry.isNew);
        Bind(_emoteUnlocked, () =>
        {
            OnClickSelectedEmote(emote, emote);
            IMenuSounds.Instance?.playUISound(UISoundType.POSITIVE);
        });
        _emoteEquipped?.SetActive(entry.isEquipped);
        if (entry.isEquipped)
        {
            if (_emoteEquipped != null) screen.UpdateEmoteVisual(emote, _emoteEquipped, true, false);
            _emoteSelected?.SetActive(false);
        }
        _emoteLocked?.SetActive(entry.isLocked);
        if (entry.isLocked && _emoteLocked != null) screen.UpdateEmoteVisual(emote, _emoteLocked, true, true);
        Bind(_emoteLocked, () =>
        {
            OnClickSelectedUnlockedEmote();
            IMenuSounds.Instance?.playUISound(UISoundType.LOCKED);
        });
    }

    private static void Bind(GameObject? look, Action action)
    {
        // The button must be on the look object itself, not on a child, or the look stays without
        // a tap action. Old listeners go first, so repeated refreshes do not make one tap fire
        // several times.
        if (look?.GetComponent<Button>() is not { } button) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }

    public void OnClickSelectedUnlockedEmote()
    {
        Screen?.HiddeBubbleInformations();
        _emoteBuble?.SetActive(true);
        // The text follows the emote's name: one containing HERO in capitals gets the hero
        // message, any other the shop message. The match is case-sensitive.
        if (_emoteBubleText != null && emoteData != null)
            _emoteBubleText.Value = LocalizationManager.Instance.getText(emoteData.name.ToString().Contains("HERO", StringComparison.Ordinal) ? HERO_LOCKED : SHOP_LOCKED);
    }

    public void OnClickSelectedEmote(EmotesData.EmoteData emote, EmotesData.EmoteData emoteToEquip)
    {
        _emoteUnlocked?.SetActive(false);
        _emoteSelected?.SetActive(true);
        Screen?.HiddeBubbleInformations();
        if (_emoteSelected != null && Screen is { } screen)
        {
            screen.UpdateEmoteVisual(emote, _emoteSelected, false, false);
            if (_emoteSelected.GetComponentInChildren<Racer.Platform.Animation.SkeletonAnimation>() is { } view)
                screen.PlayEmoteAnimation(emote, view, MenuEmotesManager.ANIM_LOOP, true);
        }
        Bind(_emoteSelected, () =>
        {
            Screen?.DisplaySelectedEmotePanel(emote, emoteToEquip);
            IMenuSounds.Instance?.playUISound(UISoundType.POSITIVE);
        });
        // Dropping any earlier subscription first keeps the cell subscribed once, however often it
        // is selected.
        StopListening();
        MenuEmotesManager.onEmoteSelected += HidePreviousEmoteSelected;
        _listening = true;
    }

    /// <summary>
    /// Works once per selection, since it unsubscribes before restoring the look. The emote it
    /// receives comes from the event and is drawn on the selected look, which is hidden by then.
    /// </summary>
    public void HidePreviousEmoteSelected(EmotesData.EmoteData emote)
    {
        StopListening();
        _emoteUnlocked?.SetActive(true);
        _emoteSelected?.SetActive(false);
        // The panel action is removed here; the next OnClickSelectedEmote binds it again.
        if (_emoteSelected?.GetComponent<Button>() is { } button) button.OnClick.RemoveAllListeners();
        if (_emoteSelected != null) Screen?.UpdateEmoteVisual(emote, _emoteSelected, false, false);
    }

    private void StopListening()
    {
        // The flag is true only between subscribing and unsubscribing, so this can be called at
        // any time, even on a cell that was never selected.
        if (!_listening) return;
        MenuEmotesManager.onEmoteSelected -= HidePreviousEmoteSelected;
        _listening = false;
    }

    public void HideBubble() => _emoteBuble?.SetActive(false);
}
