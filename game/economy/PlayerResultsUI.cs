/*
 * Turns one runner's race result into the state of its ribbon's widgets. A caller picks one of two
 * entry points, for the local player or for another runner; both look up the match data by player
 * name, pass it to ConfigureRaceRibbon for the shared part, then set the glow themselves. The
 * winner's call also writes to two widgets outside the ribbon, the win streak text and the hero
 * illustration, which the other calls leave as they were. Widget references may be null and are
 * then skipped, but the emote list must exist whenever the ribbon has an emote slot.
 */
using System.Globalization;
using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Economy;

/// <summary>One ribbon of the results screen: the place, the player's icon and name, the race time and the emote slot; the winner's ribbon wears the crown.</summary>
public sealed class PlayerResultsUI : Behaviour
{
    public GameObject? _speedLine;
    public GameObject? _crown;
    public Text? _positionText;
    public Image? _glowIcon;
    public Sprite? _glowIconBlue;
    public Sprite? _glowIconWhite;
    public Color _glowIconColorPlayerWinner = new(1f, 0.85f, 0.3f);
    public Color _glowIconColorOpponent = new(0.8f, 0.8f, 0.85f);
    public Material? _glowMaterialHueShift;
    public Image? _icon;
    public GameObject? _inactiveBGIcon;
    public Text? _name;
    public Text? _time;
    public GameObject? _emote;
    public Image? _background;
    /// <summary>
    /// Indexed by Look: 0 for the winner, 1 for second to eighth place, 2 for a defeat, so the
    /// order matters.
    /// </summary>
    public List<Color> _backgroundColorList = [new(0.93f, 0.66f, 0.12f), new(0.2f, 0.3f, 0.55f), new(0.32f, 0.32f, 0.36f)];
    public GameObject? _glowBackground;
    public PlayerMatchData? playerMatchData;

    /// <summary>The local player's ribbon: the glow band, blue glow when not first; the winner's portrait when first.</summary>
    public void configurePlayerRibbon(RacePositionAndCP entry, List<GameObject> emotesList, Text? winStreakValue, Image? heroIllustration, float? seconds = null)
    {
        playerMatchData = LevelManager.Instance.getPlayerMatchDataByName(entry.playerName);
        ConfigureRaceRibbon(playerMatchData, entry, emotesList, winStreakValue, seconds);
        _glowBackground?.SetActive(true);
        var band = _glowBackground?.GetComponent<Image>();
        if (entry.racePosition != RacePosition.FIRST_PLACE)
        {
            // Clears the hue shift that an earlier first place would have left on the same ribbon.
            if (band != null) band.Material = null;
            Glow(_glowIconBlue, Color.White);
            return;
        }
        Glow(_glowIconWhite, _glowIconColorPlayerWinner);
        if (band != null) band.Material = _glowMaterialHueShift;
        ShowPortrait(heroIllustration, entry);
    }

    /// <summary>Any other runner's ribbon: the white glow in the opponents' tint; its hero's portrait when it won.</summary>
    public void configureOpponentRibbon(RacePositionAndCP entry, List<GameObject> emotesList, Text? winStreakValue, Image? heroIllustration, float? seconds = null)
    {
        playerMatchData = LevelManager.Instance.getPlayerMatchDataByName(entry.playerName);
        ConfigureRaceRibbon(playerMatchData, entry, emotesList, winStreakValue, seconds);
        Glow(_glowIconWhite, _glowIconColorOpponent);
        _glowBackground?.SetActive(false);
        if (entry.racePosition == RacePosition.FIRST_PLACE) ShowPortrait(heroIllustration, entry);
    }

    /// <summary>What every ribbon shows: the place in words, the icon, the name (also the emote slot's name), and the look of its place.</summary>
    public void ConfigureRaceRibbon(PlayerMatchData? matchData, RacePositionAndCP entry, List<GameObject> emotesList, Text? winStreakValue, float? seconds = null)
    {
        // The enum member's name is the localization key, so renaming a RacePosition member also
        // changes the text looked up.
        if (_positionText != null) _positionText.Value = LocalizationManager.Instance.getText(entry.racePosition.ToString());
        var iconId = matchData?.playerIcon ?? ProgressionManager.DEFAULT_MATCHMAKING_PLAYER_ICON;
        Ui.MenuArt.ShowPlayerIcon(_icon, iconId, ProgressionManager.Instance?.getPlayerIconSpriteByUniqueId(iconId)?.icon);
        if (_name != null) _name.Value = entry.playerName;
        // Invariant culture keeps the decimal point in every locale: 83.5 gives "83.50 s", and no
        // time gives "-".
        if (_time != null) _time.Value = seconds is { } s ? s.ToString("0.00", CultureInfo.InvariantCulture) + " s" : "-";
        if (_emote != null)
        {
            _emote.Name = entry.playerName;
            // Nothing removes earlier entries, so configuring the ribbon twice with one list adds
            // its slot twice.
            emotesList.Add(_emote);
        }
        switch (entry.racePosition)
        {
            case RacePosition.FIRST_PLACE:
                Look(0, defeat: false, winner: true, 116f, 76f);
                // Shows one more than the stored streak: 2 reads as 3, and missing match data
                // reads as 1.
                if (winStreakValue != null) winStreakValue.Value = ((matchData?.currentWinStreak ?? 0) + 1).ToString(CultureInfo.InvariantCulture);
                break;
            // Compares enum values, so the places from second to eighth must stay contiguous; a
            // position matching no case keeps the ribbon's previous look.
            case >= RacePosition.SECOND_PLACE and <= RacePosition.EIGHTH_PLACE:
                Look(1, defeat: false, winner: false, 92f, 62f);
                break;
            case RacePosition.DEFEAT:
                Look(2, defeat: true, winner: false, 46f, 62f);
                break;
        }
    }

    private void Look(int colour, bool defeat, bool winner, float placeSize, float nameSize)
    {
        if (_background != null && colour < _backgroundColorList.Count) _background.Color = _backgroundColorList[colour];
        _inactiveBGIcon?.SetActive(defeat);
        _crown?.SetActive(winner);
        _speedLine?.SetActive(winner);
        if (_positionText != null) _positionText.FontSize = placeSize;
        if (_name != null)
        {
            _name.MaxFontSize = nameSize;
            // Only ever shrinks the name: size 76 drops to 62 for a lower place, while 50 stays 50
            // even for the winner.
            _name.FontSize = Math.Min(_name.FontSize, nameSize);
        }
    }

    private void Glow(Sprite? sprite, Color tint)
    {
        if (_glowIcon == null) return;
        _glowIcon.Sprite = sprite;
        _glowIcon.Color = tint;
    }

    private static void ShowPortrait(Image? heroIllustration, RacePositionAndCP entry)
    {
        if (heroIllustration == null) return;
        // An entry with an AI hero uses that one; otherwise the hero selected in the player's
        // visuals counts.
        var hero = entry.playerAI?.botHero ?? entry.playerVisuals?.selectedHero;
        heroIllustration.Sprite = hero?.heroPortraitRender;
        // Without a portrait the image is hidden, so no empty picture or earlier winner remains
        // visible.
        heroIllustration.GameObject.SetActive(heroIllustration.Sprite != null);
    }
}
