/*
 * Sends injected touches, keys and text through the UI event system and checks which object
 * receives them and how the widgets react. Recorder logs the pointer callbacks of one object in
 * the order they arrive, and Target puts one on a plain image. The routing tests compare those
 * logs, while the widget tests read the values and listener calls of buttons, toggles, sliders,
 * text and input fields. Each test makes its own UiFixture, and input takes effect only as that
 * fixture steps frames. Touch positions are in window coordinates, so they are written as Centre
 * plus a canvas offset.
 */
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Platform.Tests.UiTests;

[Collection(EngineCollection.Name)] // starts its engine fresh, and a fresh start's process-wide resets are not safe beside another test
public sealed class EventRoutingTests
{
    /// <summary>
    /// Implements the whole set of pointer and drag interfaces, so a callback sent to the wrong
    /// object, or in the wrong order, shows in its log.
    /// </summary>
    private sealed class Recorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
        IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
    {
        public List<string> Events { get; } = [];
        /// <summary>
        /// Taken from the event at the drop: the object that was being dragged, seen from the
        /// receiving side.
        /// </summary>
        public GameObject? DroppedFrom { get; private set; }
        public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
        public void OnPointerExit(PointerEventData e) => Events.Add("exit");
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
        /// <summary>
        /// Off by default, so the object only logs. When on, it moves with the pointer and lets
        /// rays pass during the drag.
        /// </summary>
        public bool Follow { get; set; }

        public void OnBeginDrag(PointerEventData e)
        {
            Events.Add("begin");
            // Like the game's drag handlers: the dragged picture lets rays pass to what lies below.
            if (Follow) (GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>()).BlocksRaycasts = false;
        }

        public void OnDrag(PointerEventData e)
        {
            Events.Add("drag");
            // The window's delta can be added to the canvas position unscaled, because the tests
            // run at the reference size, where both use the same units.
            if (Follow) GetComponent<RectTransform>()!.AnchoredPosition += e.Delta;
        }

        public void OnEndDrag(PointerEventData e)
        {
            Events.Add("end");
            // Blocks rays again, so the widget can be pressed once more after the drag. The group
            // exists by now, because the begin handler added it if it was missing.
            if (Follow) GetComponent<CanvasGroup>()!.BlocksRaycasts = true;
        }
        public void OnDrop(PointerEventData e) { Events.Add("drop"); DroppedFrom = e.PointerDrag; }
    }

    private static (Image Image, Recorder Rec) Target(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var img = UiFactory.Image(parent, name, pos, size, Color.White);
        return (img, img.GameObject.AddComponent<Recorder>());
    }

    // Canvas centre (960, 540) is window (960, 540) at the reference size.
    private static readonly Vector2 Centre = new(960, 540);

    [Fact]
    public void The_top_most_target_takes_the_tap_across_canvases_groups_and_blockers()
    {
        var ui = new UiFixture();
        var (_, back) = Target(ui.Canvas.Transform, "back", Vector2.Zero, new Vector2(400, 400));
        var front = UiFactory.Canvas("front", sortingOrder: 5);
        // Lies over the middle of "back" on a canvas with a higher sorting order, so the tap at
        // the centre has two candidates and the order decides.
        var (_, top) = Target(front.Transform, "top", Vector2.Zero, new Vector2(100, 100));

        ui.Tap(Centre);
        Assert.Contains("click", top.Events);
        Assert.DoesNotContain("click", back.Events);

        // A group that does not block raycasts lets the tap through to the canvas behind.
        var group = top.GameObject.AddComponent<CanvasGroup>();
        // The group stays like this through the overlay checks below, so there "back" is the next
        // in line and only the blocker can keep the tap from it.
        group.BlocksRaycasts = false;
        ui.Tap(Centre);
        Assert.Contains("click", back.Events);

        // A full-screen blocker on a higher canvas swallows it; an inactive one does not.
        back.Events.Clear();
        var overlay = UiFactory.Canvas("overlay", sortingOrder: 50);
        // The colour is fully transparent, yet the image still stops the tap: blocking depends on
        // the raycast flag and not on what can be seen.
        var blocker = UiFactory.Image(overlay.Transform, "blocker", Vector2.Zero, new Vector2(1920, 1080), Color.Clear);
        ui.Tap(Centre);
        Assert.DoesNotContain("click", back.Events);
        blocker.GameObject.SetActive(false);
        ui.Tap(Centre);
        Assert.Contains("click", back.Events);

        // A graphic that is no raycast target is passed over.
        back.Events.Clear();
        // Makes the group block again, so that the image's own flag is the only reason left for
        // passing it over.
        group.BlocksRaycasts = true;
        top.GetComponent<Image>()!.RaycastTarget = false;
        ui.Tap(Centre);
        Assert.Contains("click", back.Events);
    }

    [Fact]
    public void A_press_released_elsewhere_does_not_click_and_hover_enters_and_exits()
    {
        var ui = new UiFixture();
        var (_, a) = Target(ui.Canvas.Transform, "a", new Vector2(-300, 0), new Vector2(200, 200));
        var (_, b) = Target(ui.Canvas.Transform, "b", new Vector2(300, 0), new Vector2(200, 200));
        // Down, move and up each get a frame of their own, so enter, exit and drag are worked out
        // for separate pointer positions.
        ui.Input.InjectTouchDown(0, Centre + new Vector2(-300, 0));
        ui.Frame();
        ui.Input.InjectTouchMove(0, Centre + new Vector2(300, 0));
        ui.Frame();
        ui.Input.InjectTouchUp(0);
        ui.Frame();
        // The pressed object keeps the gesture: it gets "up" and "end" although the finger has
        // left it, but no "click", as the release was elsewhere.
        Assert.Equal(["enter", "down", "exit", "begin", "drag", "up", "end"], a.Events);
        // The object under the release gets the drop, but no "down" or "up", since the press did
        // not begin there.
        Assert.Equal(["enter", "drop"], b.Events);
    }

    [Fact]
    public void A_widget_dragged_onto_another_is_dropped_there()
    {
        var ui = new UiFixture();
        var (card, dragged) = Target(ui.Canvas.Transform, "card", new Vector2(-400, 0), new Vector2(150, 200));
        var (_, slot) = Target(ui.Canvas.Transform, "slot", new Vector2(400, 0), new Vector2(200, 250));
        dragged.Follow = true;
        // Both points are the centres of the widgets, 800 units apart.
        ui.Drag(Centre + new Vector2(-400, 0), Centre + new Vector2(400, 0));

        // Only the start and end of the log are compared exactly, because the number of "drag"
        // entries depends on how many steps the move is split into.
        Assert.Equal(["enter", "down"], dragged.Events.Take(2));
        // The deltas add up to the full distance: -400 + 800 = 400, the centre of the slot.
        Assert.Equal(new Vector2(400, 0), card.RectTransform.AnchoredPosition);
        Assert.Contains("begin", dragged.Events);
        Assert.Contains("drag", dragged.Events);
        Assert.Equal("end", dragged.Events[^1]);
        Assert.DoesNotContain("click", dragged.Events);
        Assert.Contains("drop", slot.Events);
        Assert.Same(card.GameObject, slot.DroppedFrom);
    }

    [Fact]
    public void Buttons_click_when_interactable_and_keep_scene_listeners()
    {
        var ui = new UiFixture();
        var button = UiFactory.Button(ui.Canvas.Transform, "play", "Play", Vector2.Zero, new Vector2(300, 100), Color.Blue);
        var log = new List<string>();
        // A persistent listener stands for a link set up in the scene. RemoveAllListeners below
        // drops only the one added from code.
        button.OnClick.AddPersistentListener(() => log.Add("scene"));
        button.OnClick.AddListener(() => log.Add("code"));
        ui.Tap(Centre);
        Assert.Equal(["scene", "code"], log);

        button.OnClick.RemoveAllListeners();
        // Sends the click straight to the object, with no pointer position or hit test involved.
        EventSystem.SendPointerClick(button.GameObject);
        Assert.Equal(["scene", "code", "scene"], log);

        button.Interactable = false;
        ui.Tap(Centre);
        // A direct Press respects the flag as well, so neither it nor the tap adds to the three
        // entries.
        button.Press();
        Assert.Equal(3, log.Count);

        button.Interactable = true;
        var group = button.GameObject.AddComponent<CanvasGroup>();
        // The button's own flag is on again, so here the group above it is what disables it.
        group.Interactable = false;
        ui.Tap(Centre);
        Assert.Equal(3, log.Count);
    }

    /// <summary>
    /// Keeps the click count of each event, so a test can tell a second quick tap from a new first
    /// one.
    /// </summary>
    private sealed class Counter : Behaviour, IPointerClickHandler
    {
        public List<int> Counts { get; } = [];
        public void OnPointerClick(PointerEventData e) => Counts.Add(e.ClickCount);
    }

    [Fact]
    public void Quick_repeated_taps_count_up()
    {
        var ui = new UiFixture();
        var img = UiFactory.Image(ui.Canvas.Transform, "x", Vector2.Zero, new Vector2(100, 100), Color.White);
        var counter = img.GameObject.AddComponent<Counter>();
        ui.Input.InjectTap(Centre);
        // Both taps are queued before any frame runs, so they follow each other closely enough to
        // count as 1 and 2.
        ui.Input.InjectTap(Centre);
        ui.Frame(4);
        // Thirty idle frames let the repeat interval run out, so the next tap counts from 1 again.
        ui.Frame(30);
        ui.Tap(Centre);
        Assert.Equal([1, 2, 1], counter.Counts);
    }

    [Fact]
    public void A_copied_text_lays_out_on_its_own()
    {
        var ui = new UiFixture();
        var t = UiFactory.Text(ui.Canvas.Transform, "t", "one", Vector2.Zero, new Vector2(400, 100), 40);
        // Reading the layout before copying makes sure the original has one. The copy must then
        // build its own and leave this one as it was.
        Assert.Equal("one", t.Layout.LineText(0));
        var copy = GameObject.Instantiate(t.GameObject, ui.Canvas.Transform).GetComponent<Text>()!;
        copy.Value = "one two three";
        Assert.Equal("one two three", copy.Layout.LineText(0));
        Assert.Equal("one", t.Layout.LineText(0));
    }

    [Fact]
    public void A_copied_button_can_share_the_original_click()
    {
        var ui = new UiFixture();
        var button = UiFactory.Button(ui.Canvas.Transform, "b", "B", Vector2.Zero, new Vector2(100, 100), Color.Blue);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var copy = GameObject.Instantiate(button.GameObject, ui.Canvas.Transform).GetComponent<Button>()!;
        // The copy starts with the original's listeners, so pressing it raises the same counter.
        copy.Press();
        Assert.Equal(1, clicks);
        // Clearing the copy's listeners must not touch the original's, so the press below still
        // counts.
        copy.OnClick.RemoveAllListeners();
        button.Press();
        Assert.Equal(2, clicks);
        // Assigning the event object makes both buttons use the same one, which gives the copy a
        // working click again.
        copy.OnClick = button.OnClick;
        copy.Press();
        Assert.Equal(3, clicks);
    }

    [Fact]
    public void Toggles_flip_on_tap_and_a_group_keeps_one_on()
    {
        var ui = new UiFixture();
        var group = ui.Canvas.GameObject.AddComponent<ToggleGroup>();
        var a = UiFactory.Toggle(ui.Canvas.Transform, "a", "A", new Vector2(0, 100), isOn: true);
        var b = UiFactory.Toggle(ui.Canvas.Transform, "b", "B", new Vector2(0, -100));
        // The first toggle is already on when it joins; the second is off, so the group starts
        // with a single one on.
        a.Group = group;
        b.Group = group;
        var changes = new List<bool>();
        a.OnValueChanged.AddListener(changes.Add);
        ui.Tap(Centre + new Vector2(0, -100));
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        // The listener hears the group switch its toggle off, and hears it once, even though the
        // tap was on the other toggle.
        Assert.Equal([false], changes);
        b.IsOn = false; // the only one on, switching off not allowed
        Assert.True(b.IsOn);

        var sw = UiFactory.Switch(ui.Canvas.Transform, "sw", new Vector2(500, 0));
        ui.Tap(Centre + new Vector2(500, 0));
        Assert.True(sw.IsOn);
        // After the tap's frames the knob stands at its "on" position.
        Assert.Equal(sw.OnX, sw.Knob!.AnchoredPosition.X);
    }

    [Fact]
    public void Sliders_follow_the_pointer_in_whole_numbers()
    {
        var ui = new UiFixture();
        // 800 wide, with a range of 0 to 80 and a starting value of 40, so ten units of travel
        // make one step.
        var slider = UiFactory.Slider(ui.Canvas.Transform, "vol", Vector2.Zero, 800, 0, 80, 40);
        slider.WholeNumbers = true;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        ui.Drag(Centre + new Vector2(0, 0), Centre + new Vector2(200, 0));
        // The pointer ends 200 right of the centre, which is 600 of 800 from the left: 0.75 * 80 =
        // 60. The fill's right anchor shows the same 0.75.
        Assert.Equal(60f, slider.Value);
        Assert.Equal(0.75f, slider.FillRect!.AnchorMax.X);
        // Checks the values reported on the way as well as the last one.
        Assert.All(values, v => Assert.Equal(MathF.Round(v), v));
    }

    [Fact]
    public void An_input_field_takes_typed_text_while_focused()
    {
        var ui = new UiFixture();
        var field = UiFactory.InputField(ui.Canvas.Transform, "name", Vector2.Zero, new Vector2(500, 80), "Your name");
        field.CharacterLimit = 5;
        ui.Input.InjectText("ignored");
        ui.Frame();
        // Text typed without focus is dropped and not stored: it does not turn up after the tap
        // gives the field the focus.
        Assert.Equal("", field.Value);
        Assert.True(field.Placeholder!.Enabled);

        ui.Tap(Centre);
        ui.Input.InjectText("Velmoor");
        ui.Frame();
        // The limit of 5 cuts the seven typed letters after the fifth; Backspace then leaves
        // "Velm".
        Assert.Equal("Velmo", field.Value);
        ui.Input.InjectKeyPress(Racer.Platform.Input.Key.Backspace);
        ui.Frame();
        string? ended = null;
        // Added after the typing, so the value it receives comes from the end of the edit that
        // Enter causes.
        field.OnEndEdit.AddListener(s => ended = s);
        ui.Input.InjectKeyPress(Racer.Platform.Input.Key.Enter);
        ui.Frame(2);
        Assert.Equal("Velm", ended);
        Assert.False(field.IsFocused);
    }
}
