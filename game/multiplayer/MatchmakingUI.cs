/*
 * Fills one matchmaking row for either the local player or a remote participant. Both configure
 * methods pass hero, icon and name through the same private drawing step, then hide the
 * decorations belonging to the other kind of row. Neither turns a decoration on, so those meant to
 * stay visible must already be active.
 */
using Racer.Game.Core;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Multiplayer;

/// <summary>One participant's row on the matchmaking screen: hero picture, player icon and name.</summary>
public sealed class MatchmakingUI : Behaviour
{
    public GameObject? localPlayerBackground;
    public GameObject? localPlayerOutline;
    public GameObject? otherPlayerBackground;
    public Image? playerCharacterImage;
    public Text? playerCharacterLabel;
    public Image? playerIcon;
    public Text? playerName;
    /// <summary>The remote person's actor number; 0 for the local player and for bots.</summary>
    public int m_playerNetworkID;

    /// <summary>
    /// Read back from the text widget rather than stored, so it is empty when no widget is
    /// assigned.
    /// </summary>
    public string PlayerName => playerName?.Value ?? "";

    public void ConfigureLocalPlayer(LocalPlayerData player)
    {
        Show(player.Hero, player.IconId, player.UserName);
        otherPlayerBackground?.SetActive(false);
    }

    public void ConfigureRemotePlayer(int actorId, string name, int iconId, int hero)
    {
        // The hero arrives as a plain number; one that HeroName does not define becomes NONE,
        // which leaves the character label blank.
        Show(PeerValues.Hero(hero), iconId, name);
        m_playerNetworkID = actorId;
        localPlayerBackground?.SetActive(false);
        localPlayerOutline?.SetActive(false);
    }

    private void Show(HeroName hero, int iconId, string name)
    {
        if (playerCharacterImage != null)
        {
            // A missing catalogue, hero or picture each ends as a null sprite, which selects the
            // plain panel below.
            var sprite = IHeroCatalogue.Instance?.getHeroCharacterByName(hero)?.heroFullImage;
            playerCharacterImage.Sprite = sprite ?? UiSprites.Panel;
            // White leaves a real picture untinted; the panel takes the hero's colour instead, for
            // example (0.25, 0.7, 0.45) for GIN.
            playerCharacterImage.Color = sprite != null ? Color.White : HeroColour(hero);
        }
        if (playerCharacterLabel != null) playerCharacterLabel.Value = hero == HeroName.NONE ? "" : hero.ToString();
        PlayerIconArt.Show(playerIcon, iconId, IProgression.Instance?.getPlayerIconSpriteByUniqueId(iconId)?.icon);
        if (playerName != null) playerName.Value = name;
    }

    /// <summary>A colour per hero for rows drawn without the hero's picture.</summary>
    public static Color HeroColour(HeroName hero) => hero switch
    {
        HeroName.CALUM => new Color(0.85f, 0.35f, 0.25f),
        HeroName.DELPHINE => new Color(0.55f, 0.35f, 0.85f),
        HeroName.GIN => new Color(0.25f, 0.7f, 0.45f),
        HeroName.SOPHIA => new Color(0.95f, 0.7f, 0.2f),
        HeroName.JOSHUA => new Color(0.25f, 0.55f, 0.9f),
        HeroName.BROOKE => new Color(0.9f, 0.4f, 0.65f),
        _ => new Color(0.5f, 0.5f, 0.55f),
    };
}
