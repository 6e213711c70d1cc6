using Racer.Game.Collection;
using Racer.Platform.Animation;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Scenes;

/// <summary>The emote menus' parts: an emote button, and a bubble that shows a received emote.</summary>
public static class EmoteWidgets
{
    public static readonly Vector2 EmoteButtonSize = new(120, 120);
    public static readonly Color ButtonColour = new(0.55f, 0.4f, 0.15f);

    /// <summary>An emote button: a round button with the emote's picture (the second skeleton view when <paramref name="lookView"/> adds the button's own).</summary>
    public static Prefab EmoteButton(bool lookView) => new("Emote Button", () =>
    {
        var img = UiFactory.Image(null!, "Emote Button", Vector2.Zero, EmoteButtonSize, new Color(0.95f, 0.92f, 0.85f), UiSprites.Circle);
        var button = img.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        if (lookView) UiFactory.Rect(img.Transform, "Look", Vector2.Zero, EmoteButtonSize).GameObject.AddComponent<SkeletonAnimation>();
        Face(img.Transform, EmoteButtonSize * 0.8f);
        return img.GameObject;
    });

    /// <summary>A bubble: a speech panel with the sender's name above the emote, hidden until an emote comes.</summary>
    public static Prefab Bubble(Vector2 size, bool named) => new("Emote Bubble", () =>
    {
        var panel = UiFactory.Image(null!, "Emote Bubble", Vector2.Zero, size, new Color(1f, 1f, 1f, 0.92f), UiSprites.Panel);
        panel.RaycastTarget = false;
        var bubble = panel.GameObject.AddComponent<EmoteUI>();
        var faceSize = named ? size.Y * 0.62f : size.Y * 0.8f;
        bubble.emoteSkeleton = Face(panel.Transform, new Vector2(faceSize, faceSize), named ? new Vector2(0, -size.Y * 0.12f) : Vector2.Zero)
            .GetComponent<SkeletonAnimation>();
        if (named)
        {
            var name = UiFactory.Text(panel.Transform, "Name", "", new Vector2(0, size.Y * 0.36f), new Vector2(size.X - 16, size.Y * 0.24f), size.Y * 0.17f);
            name.Color = new Color(0.15f, 0.15f, 0.25f);
        }
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    });

    private static GameObject Face(Transform parent, Vector2 size, Vector2? at = null)
    {
        var face = UiFactory.Image(parent, "Emote", at ?? Vector2.Zero, size, Color.White);
        face.RaycastTarget = false;
        face.GameObject.AddComponent<SkeletonAnimation>();
        face.GameObject.AddComponent<EmoteView>();
        return face.GameObject;
    }
}
