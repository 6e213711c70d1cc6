using Racer.Game.Tutorial;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Scenes;

/// <summary>The tutorials' shared pieces of layout: the assistant robot with its face and bubble, and the pointing hand over its overlay.</summary>
public static class TutorialLayout
{
    public static readonly Color RobotBody = new(0.62f, 0.78f, 0.92f);
    public static readonly Color RobotScreen = new(0.08f, 0.12f, 0.2f);
    public static readonly Color FaceColor = new(0.45f, 1f, 0.75f);
    public static readonly Color BubbleColor = new(0.97f, 0.97f, 1f);
    public static readonly Color BubbleInk = new(0.1f, 0.12f, 0.22f);
    public static readonly Color HandColor = new(1f, 0.86f, 0.3f);
    public const float HandSize = 96f;

    /// <summary>The robot at <paramref name="position"/> with its bubble to its right; hidden until a line is said.</summary>
    /// <remarks>
    /// With <paramref name="anchor"/> the position is taken from that point of the screen (0..1 each way), so the robot keeps to a corner in any window shape.
    /// <paramref name="bubble"/> places the bubble from the robot's middle when it should not open to the right.
    /// </remarks>
    public static T Robot<T>(Transform parent, Vector2 position, Vector2? anchor = null, Vector2? bubble = null) where T : AssistantRobot, new()
    {
        var holder = UiFactory.Rect(parent, "Assistant Robot", Vector2.Zero, Vector2.Zero);
        holder.Stretch();
        var panel = UiFactory.Image(holder.Transform, "Robot", position, new Vector2(150, 150), RobotBody, UiSprites.Panel);
        if (anchor is { } a) panel.RectTransform.Set(a, a, new Vector2(0.5f), position, new Vector2(150, 150));
        panel.RaycastTarget = false;
        var screen = UiFactory.Image(panel.Transform, "Screen", new Vector2(0, 8), new Vector2(116, 84), RobotScreen, UiSprites.Panel);
        screen.RaycastTarget = false;
        var face = UiFactory.Text(screen.Transform, "Face", "- -", Vector2.Zero, new Vector2(116, 84), 40);
        face.Color = FaceColor;
        var antenna = UiFactory.Image(panel.Transform, "Antenna", new Vector2(0, 92), new Vector2(22, 22), FaceColor, UiSprites.Circle);
        antenna.RaycastTarget = false;

        var line = UiFactory.Image(panel.Transform, "Bubble", bubble ?? new Vector2(380, 40), new Vector2(560, 150), BubbleColor, UiSprites.Panel);
        line.RaycastTarget = false;
        var group = line.GameObject.AddComponent<CanvasGroup>();
        var text = UiFactory.Text(line.Transform, "Dialog", "", Vector2.Zero, new Vector2(520, 130), 30);
        text.Color = BubbleInk;

        var robot = holder.GameObject.AddComponent<T>();
        var handler = panel.GameObject.AddComponent<BotHandler>();
        handler.graphic = face;
        robot.emojiPanel = panel.GameObject;
        robot.emojiHandler = handler;
        robot.dialogPanel = line.GameObject;
        robot.dialogGroup = group;
        robot.dialogText = text;
        robot.botSFX = [.. RobotSounds.Select(RobotSound)];
        robot.playClip = clip => Racer.Game.Presentation.UISoundManager.Instance?.playAudioClip(clip);
        panel.GameObject.SetActive(false);
        line.GameObject.SetActive(false);
        return robot;
    }

    /// <summary>The robot's sound recipes, in <see cref="BotSfx"/> order.</summary>
    public static readonly string[] RobotSounds = ["Audio/Tutorial/RobotNormal", "Audio/Tutorial/RobotHappy", "Audio/Tutorial/RobotSad"];

    private static Racer.Platform.Audio.AudioClip? RobotSound(string path)
    {
        try
        {
            return Racer.Platform.Audio.AudioClip.Load(path);
        }
        catch (Racer.Platform.Storage.DataAssetException e)
        {
            Log.Warn($"The robot's sound {path} is missing: {e.Message}");
            return null;
        }
    }

    /// <summary>A darkening overlay over the whole screen with the panel above it that takes pointed controls, and the hand.</summary>
    public static TutorialUIPointer Pointer(Transform parent, string name)
    {
        var overlay = UiFactory.Image(parent, name + " Overlay", Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, TutorialUIPointer.OVERLAY_ALPHA));
        overlay.RectTransform.Stretch();
        overlay.Enabled = false;
        var panel = UiFactory.Rect(overlay.Transform, "Tutorial Panel", Vector2.Zero, Vector2.Zero);
        panel.Stretch();
        var hand = UiFactory.Image(panel.Transform, "Pointing Hand", Vector2.Zero, new Vector2(HandSize, HandSize), HandColor, PointingHandSprite.Sprite);
        hand.Color = HandColor;
        hand.RaycastTarget = false;
        var pointer = parent.GameObject.AddComponent<TutorialUIPointer>();
        pointer.tutorialPanel = panel.Transform;
        pointer.pointingHand = hand.GameObject;
        pointer.pointer = hand.RectTransform;
        pointer.tutorialCanvasMask = overlay;
        hand.GameObject.SetActive(false);
        return pointer;
    }

    /// <summary>An entry with the hand <paramref name="offset"/> from its control, turned so its finger points at the control.</summary>
    public static TutorialUIPointer.TutorialPointerData Entry(string name, GameObject? target, Vector2 offset) =>
        new() { whereToPointName = name, whereToPoint = target, offset = offset, rotate = new Vector3(0f, 0f, TurnTowards(offset)) };

    /// <summary>The hand's turn (degrees, anticlockwise from finger up) that points it back along <paramref name="offset"/>.</summary>
    public static float TurnTowards(Vector2 offset) =>
        offset == Vector2.Zero ? 0f : MathF.Atan2(-offset.Y, -offset.X) * 180f / MathF.PI - 90f;

    /// <summary>Moves an entry's hand to <paramref name="offset"/>, still pointing at its control.</summary>
    public static void Place(TutorialUIPointer.TutorialPointerData entry, Vector2 offset)
    {
        entry.offset = offset;
        entry.rotate = new Vector3(0f, 0f, TurnTowards(offset));
    }
}
