using Racer.Game.Core;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>The drawn stand-ins for icons that have no picture: a league badge in its tier's colour, a player icon in a colour of its own.</summary>
public static class MenuArt
{
    private static readonly Color[] Tiers =
    [
        new(0.55f, 0.6f, 0.7f),   // tutorial
        new(0.55f, 0.38f, 0.22f), // wood
        new(0.8f, 0.5f, 0.25f),   // bronze
        new(0.78f, 0.8f, 0.85f),  // silver
        new(0.98f, 0.8f, 0.2f),   // gold
        new(0.6f, 0.85f, 0.9f),   // platinum
        new(0.2f, 0.8f, 0.45f),   // emerald
        new(0.55f, 0.75f, 1f),    // diamond
    ];

    public static Color LeagueColor(League league)
    {
        var n = Math.Clamp((int)league, 0, 22);
        var tier = n == 0 ? 0 : Math.Min(7, (n - 1) / 3 + 1);
        return Tiers[tier];
    }

    /// <summary>Shows the league's picture, or a disc in the league's colour.</summary>
    public static void ShowLeague(Image? image, League league, Sprite? picture)
    {
        if (image == null) return;
        image.Sprite = picture ?? UiSprites.Circle;
        image.Color = picture != null ? Color.White : LeagueColor(league);
    }

    /// <summary>Shows the player icon's picture, or a disc in a colour picked by the icon's id.</summary>
    public static void ShowPlayerIcon(Image? image, int iconId, Sprite? picture) => PlayerIconArt.Show(image, iconId, picture);
}
