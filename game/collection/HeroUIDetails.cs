using Racer.Game.Core;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Collection;

/// <summary>
/// One cell of the hero collection: the hero at <see cref="index"/> of the player's hero record, drawn
/// unlocked (a tap chooses it), locked (a tap on its name explains how it is won) or selected.
/// </summary>
public sealed class HeroUIDetails : Behaviour
{
    public int index;
    public Color _heroBackgroundColor = new(0.22f, 0.4f, 0.62f);
    public GameObject? _BGNoise;
    public GameObject? _heroUnlocked;
    public Text? _heroUnlockedName;
    public Button? _heroButton;
    public GameObject? _labelNew;
    public GameObject? _heroLocked;
    public GameObject? _heroLockedBubble;
    public Color _heroLockedBackgroundColor = new(0.25f, 0.25f, 0.3f);
    public Text? _heroLockedName;
    public Button? _heroLockedNameButton;
    public GameObject? _heroSelected;
    public Text? _heroSelectedName;
    public Image? _heroBackground;
    public Image? _heroIcon;
    public List<PlayerHeroes.PlayerHeroData> heroList = [];

    private HeroCollectionManager? Screen => GetComponentInParent<HeroCollectionManager>();

    protected override void Awake() => _heroLockedNameButton?.OnClick.AddListener(OnClickHeroNameLocked);

    /// <summary>Draws the player's hero at this cell's index; a cell beyond the record draws nothing.</summary>
    public void UpdateVisualHerosCollection()
    {
        heroList = GameManager.Instance.playerHeroes?.playerHeroDataList ?? [];
        if (index >= 0 && index < heroList.Count) UpdateHeroVisual(heroList[index]);
    }

    public void UpdateHeroVisual(PlayerHeroes.PlayerHeroData entry)
    {
        var gm = GameManager.Instance;
        var selected = IsSelected(entry);
        if (selected && gm.playerProfile is { } profile && profile.indexSelectedHero != index)
        {
            profile.indexSelectedHero = index;
            profile.serializePlayerprofile(true);
        }
        var hero = HeroManager.Instance?.getHeroCharacterByName(entry.heroName);
        var name = entry.heroName.ToString();
        var unlocked = !entry.isLocked && !selected;
        _heroUnlocked?.SetActive(unlocked);
        if (_heroButton != null)
        {
            _heroButton.OnClick.RemoveAllListeners();
            if (unlocked)
                _heroButton.OnClick.AddListener(() =>
                {
                    Screen?.OnClickHero(entry, index);
                    IMenuSounds.Instance?.playUISound(UISoundType.POSITIVE);
                });
        }
        _labelNew?.SetActive(!entry.isLocked && entry.isNew);
        _heroLocked?.SetActive(entry.isLocked);
        _heroSelected?.SetActive(selected);
        if (_heroBackground != null) _heroBackground.Color = entry.isLocked ? _heroLockedBackgroundColor : _heroBackgroundColor;
        _BGNoise?.SetActive(!entry.isLocked);
        if (unlocked && _heroUnlockedName != null) _heroUnlockedName.Value = name;
        if (entry.isLocked && _heroLockedName != null) _heroLockedName.Value = name;
        if (selected && _heroSelectedName != null) _heroSelectedName.Value = name;
        if (_heroIcon != null && hero != null)
        {
            _heroIcon.Sprite = CollectionPictures.HeroPicture(hero, Math.Max(0, gm.playerHeroes?.getIndexOfCurrentlySelectedSkin(entry.heroName) ?? 0));
            _heroIcon.Color = entry.isLocked ? new Color(0.35f, 0.35f, 0.4f) : Color.White;
        }
    }

    /// <summary>The hero the player races with is the profile's, also before the hero record first marked one.</summary>
    public static bool IsSelected(PlayerHeroes.PlayerHeroData entry) =>
        GameManager.Instance.playerProfile is { } profile ? profile.selectedHeroName == entry.heroName : entry.isSelected;

    /// <summary>Hides every cell's bubble, then shows this one's.</summary>
    public void OnClickHeroNameLocked()
    {
        Screen?.HideBubbleInformations();
        if (_heroLockedBubble != null) _heroLockedBubble.SetActive(!_heroLockedBubble.ActiveSelf);
        IMenuSounds.Instance?.playUISound(UISoundType.LOCKED);
    }

    public void HideBubble() => _heroLockedBubble?.SetActive(false);
}
