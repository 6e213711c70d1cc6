using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Core;

/// <summary>A player icon as every screen draws it: its picture, or a disc in a colour picked by the icon's id when it has none.</summary>
public static class PlayerIconArt
{
    private static readonly Color[] Colors =
    [
        new(0.95f, 0.45f, 0.3f), new(0.3f, 0.7f, 0.95f), new(0.55f, 0.85f, 0.35f), new(0.85f, 0.45f, 0.85f),
        new(0.98f, 0.75f, 0.25f), new(0.35f, 0.85f, 0.8f),
    ];

    public static void Show(Image? image, int iconId, Sprite? picture)
    {
        if (image == null) return;
        image.Sprite = picture ?? UiSprites.Circle;
        image.Color = picture != null ? Color.White : Colors[(int)((uint)iconId % Colors.Length)];
    }
}
