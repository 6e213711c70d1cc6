using System.Collections;
using System.Globalization;
using Racer.Game.Core;
using Racer.Platform.Animation;
using Racer.Platform.Ui;

namespace Racer.Game.Collection;

/// <summary>
/// The emote collection screen: the four equipped slots above every emote of the player as a cell.
/// Tapping an available emote selects it, tapping it again opens the slot-choice panel, where it goes
/// into a slot by that slot's swap button or by a drag onto the slot; an empty slot takes it as well.
/// At most one emote loops at a time. Every equip is saved at once.
/// </summary>
public sealed class MenuEmotesManager : Behaviour
{
    public const string ANIM_LOOP = "Loop";
    public const string ANIM_IDLE = "Idle";

    public static MenuEmotesManager? Instance => SingleInstance<MenuEmotesManager>.Current;

    /// <summary>Raised whenever an emote is drawn on the screen.</summary>
    public static event Action<EmotesData.EmoteData>? onEmoteSelected { add => _onEmoteSelected.Add(value); remove => _onEmoteSelected.Remove(value); }

    private static readonly EngineEvent<Action<EmotesData.EmoteData>> _onEmoteSelected = new();

    public GameObject[] _equippedEmoteList = [];
    public EmoteCollectionManager[] _emoteCollectionManagerList = [];
    public GameObject[] _swapButtonList = [];
    public GameObject? _cancelButton;
    public Text? _emotesUnlockedText;
    public Text? _totalEmotesText;
    public GameObject? _emotesCollectionPanel;
    public GameObject? _selectedEmotePanel;
    public Button? _backButton;
    public RectTransform? startRectTransform;
    public RectTransform? content;
    public ScrollRect? scrollRect;
    public EmotesData.EmoteData? emoteDataRef;
    public SkeletonAnimation? skeletonRef;

    protected override void Awake() => SingleInstance<MenuEmotesManager>.Claim(this, SecondCopy.LaterIdles);

    protected override void Start()
    {
        UpdateEmoteEquippedList();
        _emoteCollectionManagerList = [.. GetComponentsInChildren<EmoteCollectionManager>()];
        UpdateCounts();
    }

    protected override void OnDestroy() => SingleInstance<MenuEmotesManager>.Release(this);

    private void UpdateCounts()
    {
        if (GameManager.Instance.playerEmotes is not { } record) return;
        if (_emotesUnlockedText != null) _emotesUnlockedText.Value = record.GetNumberOfUnlockedEmotes().ToString(CultureInfo.InvariantCulture);
        if (_totalEmotesText != null) _totalEmotesText.Value = record.GetTotalNumberOfEmotes().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Draws the equipped emotes in their slots; a slot nobody fills shows nothing.</summary>
    public void UpdateEmoteEquippedList()
    {
        var record = GameManager.Instance.playerEmotes;
        var catalogue = EmoteManager.Instance;
        for (var slot = 0; slot < _equippedEmoteList.Length; slot++)
        {
            var holder = _equippedEmoteList[slot];
            var entry = record?.GetSortedEquippedEmoteList().Find(e => e.isEquippedAtIndex == slot);
            if (entry != null && catalogue?.getEmoteByName(entry.name) is { } emote) UpdateEmoteVisual(emote, holder, true, false);
            else
            {
                // An empty slot keeps no equip action of a closed panel.
                holder.GetComponentInChildren<EmoteView>()?.Show(null);
                holder.GetComponent<Button>()?.OnClick.RemoveAllListeners();
            }
            if (holder.GetComponent<EmoteDrop>() is { } drop) drop.Enabled = false;
        }
    }

    public void UpdateEmoteVisual(EmotesData.EmoteData emote, GameObject target, bool playAnimationOnClick, bool grayscale)
    {
        _onEmoteSelected.Handlers?.Invoke(emote);
        var view = target.GetComponentInChildren<SkeletonAnimation>(true);
        if (view == null) return;
        EmoteManager.ConfigureEmoteSkeleton(view, emote, grayscale);
        view.GetComponent<EmoteView>()?.Show(emote);
        PlayEmoteAnimation(emote, view, ANIM_IDLE, false);
        if (playAnimationOnClick && target.GetComponent<Button>() is { } button)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => PlayEmoteAnimation(emote, view, ANIM_LOOP, true));
        }
    }

    /// <summary>Plays an emote's animation; a looping one first returns the emote looping so far to rest.</summary>
    public void PlayEmoteAnimation(EmotesData.EmoteData emote, SkeletonAnimation view, string suffix, bool loop)
    {
        if (loop)
        {
            if (emoteDataRef != null && skeletonRef != null && !skeletonRef.IsDestroyed) StopPreviousEmoteAnimation(emoteDataRef, skeletonRef);
            emoteDataRef = emote;
            skeletonRef = view;
        }
        EmoteManager.Instance?.PlayEmoteAnimation(emote, view, suffix, loop);
    }

    public void StopPreviousEmoteAnimation(EmotesData.EmoteData emote, SkeletonAnimation view)
    {
        var name = emote.AnimationPrefix + ANIM_IDLE;
        if (view.HasAnimation(name)) EmoteManager.Instance?.PlayEmoteAnimation(emote, view, ANIM_IDLE, false);
    }

    public void DisplaySelectedEmotePanel(EmotesData.EmoteData emote, EmotesData.EmoteData emoteToEquip)
    {
        ScrollToTarget(startRectTransform, scrollRect, content, 0.5f);
        if (scrollRect != null) scrollRect.Enabled = false;
        _emotesCollectionPanel?.SetActive(false);
        _selectedEmotePanel?.SetActive(true);
        if (_backButton != null) _backButton.Interactable = false;
        _cancelButton?.SetActive(true);
        if (_selectedEmotePanel != null)
        {
            UpdateEmoteVisual(emote, _selectedEmotePanel, false, false);
            if (_selectedEmotePanel.GetComponentInChildren<SkeletonAnimation>() is { } view) PlayEmoteAnimation(emote, view, ANIM_LOOP, true);
        }
        DragEmoteHandler.emoteDataBeingDragged = emoteToEquip;
        var record = GameManager.Instance.playerEmotes;
        for (var slot = 0; slot < _equippedEmoteList.Length; slot++)
        {
            var s = slot;
            if (slot < _swapButtonList.Length)
            {
                var swap = _swapButtonList[slot];
                swap.SetActive(true);
                if (swap.GetComponent<Button>() is { } swapButton)
                {
                    swapButton.OnClick.RemoveAllListeners();
                    swapButton.OnClick.AddListener(() => EquipEmoteInSlot(s, emoteToEquip));
                }
            }
            if (_equippedEmoteList[slot].GetComponent<Button>() is { } slotButton)
            {
                slotButton.OnClick.RemoveAllListeners();
                slotButton.OnClick.AddListener(() => EquipEmoteInSlot(s, emoteToEquip));
            }
            if (_equippedEmoteList[slot].GetComponent<EmoteDrop>() is { } drop) drop.Enabled = record != null;
        }
    }

    public void HideSeletedEmotePanel()
    {
        if (scrollRect != null) scrollRect.Enabled = true;
        _emotesCollectionPanel?.SetActive(true);
        _selectedEmotePanel?.SetActive(false);
        if (_backButton != null) _backButton.Interactable = true;
        foreach (var swap in _swapButtonList) swap.SetActive(false);
        _cancelButton?.SetActive(false);
        UpdateEmoteEquippedList();
    }

    /// <summary>
    /// Puts the emote into slot <paramref name="slot"/>: it takes the place of the emote there, or fills the
    /// slot when it is empty; saved at once, then the screen returns to the collection. False when the
    /// record lacks the emote, it is locked or the slot is not one.
    /// </summary>
    public bool EquipEmoteInSlot(int slot, EmotesData.EmoteData emoteToEquip)
    {
        if (GameManager.Instance.playerEmotes is not { } record || record.getPlayerEmoteDataByName(emoteToEquip.name) is not { isLocked: false } toEquip) return false;
        if (slot < 0 || slot >= PlayerEmotes.NUMBER_OF_SLOTS) return false;
        var toReplace = record.GetSortedEquippedEmoteList().Find(e => e.isEquippedAtIndex == slot);
        if (toReplace != null)
        {
            if (!ReferenceEquals(toReplace, toEquip)) EquipEmote(toReplace, toEquip);
            else Refresh();
            return true;
        }
        if (!record.equipEmoteInSlot(toEquip.name, slot)) return false;
        record.serializePlayerEmotes(true);
        Refresh();
        return true;
    }

    /// <summary>Equips in the record (nothing when either entry is missing), then redraws the slots and every cell and closes the panel.</summary>
    public void EquipEmote(PlayerEmotes.PlayerEmoteData toReplace, PlayerEmotes.PlayerEmoteData toEquip)
    {
        GameManager.Instance.playerEmotes?.EquipEmote(toReplace, toEquip);
        Refresh();
    }

    private void Refresh()
    {
        UpdateEmoteEquippedList();
        HideSeletedEmotePanel();
        foreach (var cell in _emoteCollectionManagerList) cell.UpdateVisualEmoteCollection();
        UpdateCounts();
    }

    public void HiddeBubbleInformations()
    {
        foreach (var cell in _emoteCollectionManagerList) cell.HideBubble();
    }

    /// <summary>Scrolls the content so that the target comes to its left edge, over <paramref name="duration"/> seconds.</summary>
    public void ScrollToTarget(RectTransform? target, ScrollRect? view, RectTransform? scrolled, float duration)
    {
        if (target == null || view == null || scrolled == null) return;
        var local = view.Transform.WorldToLocalMatrix;
        var contentX = Vector3.Transform(scrolled.WorldPosition, local).X;
        var targetX = Vector3.Transform(target.WorldPosition, local).X;
        var goal = new Vector2(MathF.Min(0f, contentX - targetX), scrolled.AnchoredPosition.Y);
        StartRoutine(Scroll(scrolled, goal, duration));
    }

    private static IEnumerator Scroll(RectTransform scrolled, Vector2 goal, float duration)
    {
        var from = scrolled.AnchoredPosition;
        var start = GameTime.Time;
        while (GameTime.Time - start < duration)
        {
            scrolled.AnchoredPosition = Vector2.Lerp(from, goal, (GameTime.Time - start) / duration);
            yield return Wait.EndOfFrame;
        }
        scrolled.AnchoredPosition = goal;
    }
}
