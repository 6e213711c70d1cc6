/*
 * Checks which target an Escape press reaches when buttons, panels and text fields overlap. Each
 * test builds a Stage, which holds the UI fixture, a back button in the screen's corner and the
 * list Pressed. Targets add their name to that list when they act, so comparing it shows both who
 * took the key and how often. Stage.Escape injects the press and steps the frames that deliver it,
 * so the list can be read right after.
 */
using Racer.Platform.Input;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Platform.Tests.UiTests;

/// <summary>The back key (Escape) acts on the top-most thing a tap could reach, once a press.</summary>
[Collection(EngineCollection.Name)] // starts its engine fresh, and a fresh start's process-wide resets are not safe beside another test
public sealed class BackKeyRouterTests
{
    private sealed class Stage
    {
        /// <summary>
        /// Initialised before the constructor body runs, which needs the canvas to place the back
        /// button.
        /// </summary>
        public readonly UiFixture Ui = new();
        public readonly List<string> Pressed = [];

        public Button Back { get; }

        public Stage()
        {
            Back = Target(Ui.Canvas.Transform, "back", new Vector2(-700, -440));
        }

        public Button Target(Transform parent, string name, Vector2 at)
        {
            var b = UiFactory.Button(parent, name, name, at, new Vector2(300, 100), Color.White);
            b.OnClick.AddListener(() => Pressed.Add(name));
            // No action is given, so the key goes through the button's own click and the listener
            // above records it.
            BackKeyTarget.On(b.GameObject);
            return b;
        }

        /// <summary>A dimmed full-screen panel on a canvas of its own, drawn over the screen.</summary>
        public GameObject Popup(string name, int sorting = 10)
        {
            var canvas = UiFactory.Canvas(name, sorting);
            var dim = UiFactory.Image(canvas.Transform, "Dim", Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.5f));
            // The image is made with zero size; stretching it is what makes it cover the canvas.
            dim.RectTransform.Stretch();
            return canvas.GameObject;
        }

        public void Escape()
        {
            Ui.Input.InjectKeyPress(Key.Escape);
            // The second frame would show a press that acts twice, as a second name in the list.
            Ui.Frame(2);
        }
    }

    [Fact]
    public void An_open_popup_takes_the_key_before_the_screen_s_back_button_and_one_press_acts_once()
    {
        var s = new Stage();
        var popup = s.Popup("popup");
        // Child 0 of the popup's canvas is its Dim image, so the close button sits on the panel
        // and is drawn over it.
        var close = s.Target(popup.Transform.GetChild(0), "close", new Vector2(0, -200));
        // Closing the popup as a result of the press leaves the back button uncovered for the
        // second Escape.
        close.OnClick.AddListener(() => popup.SetActive(false));
        s.Ui.Frame();

        s.Escape();
        Assert.Equal(["close"], s.Pressed);
        Assert.False(popup.ActiveSelf);

        s.Escape();
        Assert.Equal(["close", "back"], s.Pressed);
    }

    [Fact]
    public void A_panel_without_a_target_over_the_screen_keeps_the_screen_s_back_button_from_the_key()
    {
        var s = new Stage();
        var panel = s.Popup("tutorial overlay");
        s.Ui.Frame();
        s.Escape();
        // The overlay has no target of its own, but its image covers the button, so the press is
        // dropped and not passed down.
        Assert.Empty(s.Pressed);

        panel.SetActive(false);
        s.Escape();
        Assert.Equal(["back"], s.Pressed);
    }

    [Fact]
    public void A_frame_that_lets_taps_through_to_its_shade_still_takes_the_key_before_the_shade()
    {
        var s = new Stage();
        var shade = UiFactory.Image(s.Ui.Canvas.Transform, "shade", Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.5f));
        shade.RectTransform.Stretch();
        BackKeyTarget.On(shade.GameObject, () => s.Pressed.Add("shade"));
        var frame = UiFactory.Image(s.Ui.Canvas.Transform, "frame", Vector2.Zero, new Vector2(600, 500), Color.White);
        // A tap here would go through the frame to the shade, but the key still has to pick the
        // frame, which is drawn later and so lies on top.
        frame.RaycastTarget = false;
        BackKeyTarget.On(frame.GameObject, () => s.Pressed.Add("frame"));
        s.Ui.Frame();

        s.Escape();
        Assert.Equal(["frame"], s.Pressed);
    }

    [Fact]
    public void The_key_waits_while_the_top_most_button_cannot_be_pressed_or_a_text_field_has_the_focus()
    {
        var s = new Stage();
        s.Back.Interactable = false;
        s.Ui.Frame();
        s.Escape();
        // A press that finds the button disabled is lost and not kept for later: the list at the
        // end holds a single "back".
        Assert.Empty(s.Pressed);

        s.Back.Interactable = true;
        var field = UiFactory.InputField(s.Ui.Canvas.Transform, "name", new Vector2(0, 200), new Vector2(600, 90), "");
        EventSystem.Current.SetSelected(field.GameObject);
        // This press only takes the focus from the field; the next one reaches the back button.
        s.Escape();
        Assert.Empty(s.Pressed);

        s.Escape();
        Assert.Equal(["back"], s.Pressed);
    }

    [Fact]
    public void A_target_outside_the_window_or_hidden_is_passed_over()
    {
        var s = new Stage();
        // Its left edge is at 2000 - 150 = 1850, well past the canvas's right edge at 960. Both
        // this button and the hidden one are made after the back button, so they would come first
        // if they counted.
        var gone = s.Target(s.Ui.Canvas.Transform, "off screen", new Vector2(2000, 0));
        var hidden = s.Target(s.Ui.Canvas.Transform, "hidden", new Vector2(0, 0));
        hidden.GameObject.SetActive(false);
        s.Ui.Frame();
        // Asks the router directly before any key is pressed, so a wrong choice shows apart from
        // the handling of the press.
        Assert.Equal(s.Back.GameObject, BackKeyRouter.Current.Top()?.GameObject);
        Assert.NotNull(gone);

        s.Escape();
        Assert.Equal(["back"], s.Pressed);
    }
}
