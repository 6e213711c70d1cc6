using Racer.Game.Core;
using Racer.Game.Track;
using Racer.Game.Tutorial;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Scenes;

/// <summary>
/// What a tutorial race adds to its race scene: the director with its instruction line and swipe
/// hint, the race robot, the pointing hand over its overlay and the full-screen button that skips the
/// bar explanations. Built only for a tutorial play mode or a tutorial map.
/// </summary>
public static class TutorialRaceScene
{
    public const int SortingOrder = 150;

    /// <summary>The robot's centre from the top left corner: below the race position panel (24 to 194 down), its antenna clear of it.</summary>
    public static readonly Vector2 RobotPosition = new(130, -335);

    public const float InstructionY = 100f;
    public const float InstructionHeight = 96f;

    /// <summary>The instruction's backing at full strength: dark enough under white words on any sky or road.</summary>
    public static readonly Color InstructionBacking = new(0.04f, 0.06f, 0.12f, 0.72f);

    public static TutorialManager? Build(MultiplayerInfo? map)
    {
        if (!GameManager.Instance.isTutorialPlayMode()) return null;
        var canvas = UiFactory.Canvas("Tutorial Race", SortingOrder);
        // What shows lies on a layer of its own, which the race's exit menu puts aside while it asks; the director stays on.
        var layer = UiFactory.Rect(canvas.Transform, "Layer", Vector2.Zero, Vector2.Zero);
        layer.Stretch();
        var root = layer.Transform;
        var panel = UiFactory.Rect(root, "Tutorial Panel", Vector2.Zero, Vector2.Zero);
        panel.Stretch();

        // The instruction sits under the robot's bubble, which keeps to the top left under the race position, on a
        // dark backing so it reads over a bright sky as well as a dark road.
        var backing = UiFactory.Image(panel.Transform, "Instruction Backing", new Vector2(0, InstructionY), new Vector2(900, InstructionHeight), InstructionBacking, UiSprites.Panel);
        backing.RaycastTarget = false;
        var instruction = UiFactory.Text(backing.Transform, "Instruction", "", Vector2.Zero, new Vector2(1400, 80), 48);
        instruction.Color = Color.White;
        instruction.FontStyle = FontStyle.Bold;
        var finger = UiFactory.Text(panel.Transform, "Swipe Hint", "", new Vector2(0, InstructionY - 110), new Vector2(300, 120), 96);
        finger.Color = TutorialLayout.HandColor;
        var doubleJump = UiFactory.Text(panel.Transform, "Double Jump Hint", "", new Vector2(0, InstructionY - 260), new Vector2(300, 120), 96);
        doubleJump.Color = TutorialLayout.HandColor;

        var skip = UiFactory.Button(root, "Skip Explanation", "", Vector2.Zero, Vector2.Zero, Color.Clear);
        skip.RectTransform.Stretch();

        var pointer = TutorialLayout.Pointer(root, "Race");
        // The hand's steps in the race's order: the first race has only its two cards; the second explains the
        // linear map (its strip, then the player's own icon in its middle) and the health bar before its cards.
        pointer.pointerDataList = map?.tutorialMode == TutorialMode.Phase_2
            ?
            [
                TutorialLayout.Entry("linear map", null, new Vector2(RaceHudBuilder.MapHalfLength * 0.5f, -70)),
                TutorialLayout.Entry("own icon", null, new Vector2(0, -60)),
                TutorialLayout.Entry("health bar", null, new Vector2(0, -90)),
                TutorialLayout.Entry("card", null, new Vector2(0, 150)),
                TutorialLayout.Entry("card", null, new Vector2(0, 150)),
                TutorialLayout.Entry("card", null, new Vector2(0, 150)),
            ]
            :
            [
                TutorialLayout.Entry("card", null, new Vector2(0, 150)),
                TutorialLayout.Entry("card", null, new Vector2(0, 150)),
                TutorialLayout.Entry("card", null, new Vector2(0, 150)),
            ];

        var robot = TutorialLayout.Robot<BotAssistant>(root, RobotPosition, anchor: new Vector2(0f, 1f));
        var director = canvas.GameObject.AddComponent<TutorialManager>();
        director.raceLayer = layer.GameObject;
        director.tutoPanel = panel.GameObject;
        director.instructionText = instruction;
        director.instructionBacking = backing;
        director.animFinger = finger;
        director.animFingerDoubleJump = doubleJump;
        director.botAssistant = robot;
        director.pointer = pointer;
        director.skipButton = skip;
        skip.OnClick.AddPersistentListener(() =>
        {
            if (director.IsInRadarStep) director.SkipDialogRadarBarOnClick();
            else director.SkipDialogHealthBarOnClick();
        });
        return director;
    }
}
