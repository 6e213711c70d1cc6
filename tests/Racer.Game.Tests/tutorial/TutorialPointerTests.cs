/*
 * Drives the tutorial's pointing hand over a small screen and checks what it shows, where it
 * stands and how the screen is put back. Build makes a row with two buttons and a separate
 * tutorial canvas for the pointer; each test fills pointerDataList, calls showPointer and
 * hidePointer, and reads the pointer's state. The entry shown is the one at pointerIndexRace,
 * which goes up when a shown hand is hidden, so the order of shows and hides decides which control
 * is pointed at.
 */
using Racer.Game.Scenes;
using Racer.Game.Tests.Core;
using Racer.Game.Tutorial;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Timing;
using Racer.Platform.Ui;

namespace Racer.Game.Tests.Tutorial;

/// <summary>The pointing hand over a screen of two buttons, outside the menu tutorial (the race's counter picks the entry).</summary>
public sealed class TutorialPointerTests
{
    private const float Frame = 1f / 30f;

    private sealed record Screen(Engine Engine, TutorialUIPointer Pointer, Button First, Button Second, Transform Row);

    /// <summary>
    /// The row is set off from the middle of its canvas, so a control moved to the tutorial panel
    /// without keeping its world position would visibly jump.
    /// </summary>
    private static Screen Build()
    {
        var engine = Fresh.Start();
        var canvas = UiFactory.Canvas("Screen", 10);
        var row = UiFactory.Rect(canvas.Transform, "Row", new Vector2(-200, -150), new Vector2(800, 200));
        var first = UiFactory.Button(row.Transform, "First", "1", new Vector2(-150, 0), new Vector2(200, 100), Color.White);
        var second = UiFactory.Button(row.Transform, "Second", "2", new Vector2(150, 0), new Vector2(200, 100), Color.White);
        // Gives the second button a further child: childIndex 1 reaches this label, while 9 lies
        // beyond the children it has.
        UiFactory.Text(second.Transform, "Label Copy", "two", Vector2.Zero, new Vector2(100, 40));
        var tutorial = UiFactory.Canvas("Tutorial", 100);
        var pointer = TutorialLayout.Pointer(tutorial.Transform, "Test");
        engine.RunFrames(1, Frame);
        return new Screen(engine, pointer, first, second, row.Transform);
    }

    /// <summary>
    /// World position, because a lifted control changes parent and its local position then says
    /// nothing about whether it moved.
    /// </summary>
    private static Vector3 World(GameObject go) => go.GetComponent<RectTransform>()!.WorldPosition;

    public static TheoryData<float, float, bool, float, bool> Placements => new()
    {
        // offset x, offset y, flipped, turned (degrees), shown through a copy
        { 0f, -110f, false, 0f, false },
        { 260f, 0f, true, 90f, false },
        { 0f, 140f, false, 180f, true },
        { -260f, 0f, false, -90f, true },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_hand_stands_at_its_offset_from_the_lifted_or_copied_control_and_all_goes_back_on_hide(float x, float y, bool flip, float turn, bool copy)
    {
        var s = Build();
        var p = s.Pointer;
        p.pointerDataList = [new() { whereToPoint = s.Second.GameObject, offset = new Vector2(x, y), flip = flip, rotate = new Vector3(0, 0, turn) }];
        // Place and sibling index are noted before the hand shows, to be compared once it is
        // hidden.
        var before = World(s.Second.GameObject);
        var sibling = s.Second.Transform.GetSiblingIndex();

        p.showPointer(copy, true, false);
        s.Engine.RunFrames(2, Frame);
        Assert.True(p.isVisible);
        Assert.True(p.IsOverlayOn);
        // Lifting moves the control itself into the tutorial panel; copying leaves it alone and
        // puts a clone there, so the same checks are run on whichever one is in the panel.
        var shown = copy ? p.clone! : s.Second.Transform;
        Assert.Same(p.tutorialPanel, shown.Parent);
        Assert.Equal(before, World(shown.GameObject));
        // A copy stands over the control, which stays where it was.
        Assert.Same(s.Row, copy ? s.Second.Transform.Parent : s.Row);
        var hand = p.pointingHand!.Transform;
        Assert.True(p.pointingHand.ActiveSelf);
        Assert.Same(p.tutorialPanel, hand.Parent);
        // The offset is added in the panel's own coordinates, which works because the hand and the
        // shown control share that parent.
        Assert.Equal(shown.LocalPosition + new Vector3(x, y, 0f), hand.LocalPosition);
        Assert.Equal(flip ? -1f : 1f, hand.LocalScale.X);
        // Both angles are brought into 0 to 360 first, so that -90 and 270 count as the same turn.
        Assert.Equal((turn + 360f) % 360f, (hand.LocalEulerAngles.Z + 360f) % 360f, 2);
        // The hand must be the panel's last child, after the control or copy that was put there
        // with it.
        Assert.Equal(hand.Parent!.ChildCount - 1, hand.GetSiblingIndex());

        p.hidePointer(false);
        s.Engine.RunFrames(1, Frame);
        Assert.False(p.isVisible);
        Assert.False(p.pointingHand.ActiveSelf);
        Assert.False(p.IsOverlayOn);
        Assert.Null(p.clone);
        Assert.Same(s.Row, s.Second.Transform.Parent);
        // Going back to the right parent is not enough: as the last child of the row instead of at
        // its old index, the button would have changed places with its neighbours.
        Assert.Equal(sibling, s.Second.Transform.GetSiblingIndex());
        Assert.Equal(before, World(s.Second.GameObject));
        // The counter started at 0 and this one hide moved it on.
        Assert.Equal(1, p.pointerIndexRace);
    }

    [Fact]
    public void A_copy_presses_like_the_control_it_copies()
    {
        var s = Build();
        var pressed = 0;
        // The listener is added before the copy is made, and the click below goes to the copy
        // alone. A count of exactly 1 shows that the press reaches it and is not doubled.
        s.First.OnClick.AddPersistentListener(() => pressed++);
        s.Pointer.pointerDataList = [new() { whereToPoint = s.First.GameObject }];
        s.Pointer.showPointer(true, true, false);
        s.Engine.RunFrames(2, Frame);
        EventSystem.SendPointerClick(s.Pointer.clone!.GameObject);
        Assert.Equal(1, pressed);
    }

    [Fact]
    public void Each_hide_of_a_shown_hand_moves_the_race_on_to_the_next_entry_and_a_child_entry_points_at_that_child()
    {
        var s = Build();
        var p = s.Pointer;
        // Two usable entries, then two that lead nowhere: a child index out of range and a missing
        // target.
        p.pointerDataList =
        [
            new() { whereToPoint = s.First.GameObject },
            new() { whereToPoint = s.Second.GameObject, childIndex = 1 },
            new() { whereToPoint = s.Second.GameObject, childIndex = 9 },
            new() { whereToPoint = null },
        ];
        p.showPointer(false, false, false);
        Assert.Same(s.First.Transform, p.objectToPointAt);
        // Not lifted: the control stays in its row.
        Assert.Same(s.Row, s.First.Transform.Parent);
        // Passing true hides the hand but leaves the overlay on. The hand is already gone at the
        // next call, so that one does not count: one show and two hides leave the counter at 1.
        p.hidePointer(true);
        Assert.True(p.IsOverlayOn);
        p.hidePointer(false);
        Assert.Equal(1, p.pointerIndexRace);

        p.showPointer(false, true, false);
        Assert.Equal("Label Copy", p.objectToPointAt!.GameObject.Name);
        // Showing again over a shown hand hides the first one (and moves on) before it shows.
        p.showPointer(false, true, false);
        // The repeated show first hid entry 1, which took the counter to 2, and entry 2 has no
        // such child, so nothing is visible now. The label was lifted by the first show and is
        // back under its button.
        Assert.Equal(2, p.pointerIndexRace);
        Assert.False(p.isVisible);
        Assert.Same(s.Second.Transform, p.objectToPointAt!.Parent);

        // Entries that point at nothing leave the hand and the overlay off.
        foreach (var at in new[] { 2, 3, 4, -1 })
        {
            // The counter is set by hand to reach each dead end: 2 has a missing child, 3 has no
            // target, 4 is past the end of the list and -1 is before its start.
            p.pointerIndexRace = at;
            p.showPointer(false, true, false);
            Assert.False(p.isVisible);
            Assert.False(p.pointingHand!.ActiveSelf);
            Assert.False(p.IsOverlayOn);
        }
    }

    [Fact]
    public void The_hand_is_drawn_as_a_picture_tinted_in_the_hand_colour()
    {
        var s = Build();
        var image = s.Pointer.pointingHand!.GetComponent<Image>()!;
        Assert.Null(s.Pointer.pointingHand.GetComponent<Text>());
        Assert.Same(PointingHandSprite.Sprite, image.Sprite);
        Assert.Equal(TutorialLayout.HandColor, image.Color);
        // The hand may lie over the control it points at, so it must not catch the clicks meant
        // for that control.
        Assert.False(image.RaycastTarget);
        var tex = image.Sprite!.Texture;
        // The finger tip (top centre) is drawn, the top corners are not.
        Assert.True(tex.GetPixel(30, 6).A > 0.5f);
        Assert.True(tex.GetPixel(2, 2).A < 0.01f);
        Assert.True(tex.GetPixel(61, 2).A < 0.01f);
    }
}
