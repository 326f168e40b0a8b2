/*
 * Drives the engine's UI through a real World: UiFixture sets up the screen and canvas, tests
 * place elements in reference units, feed input into Devices in screen pixels, and step the world
 * so that the systems react. A screen point is therefore 2/3 of the reference point it hits, and
 * many expected numbers come from that conversion. Input set on Devices has no effect on the
 * controls until the next Step. TextLayoutTests needs no world and calls the layout directly with
 * an estimated measurer.
 */
using System.Numerics;

namespace Emberhall.Engine.Tests.Ui;

/// <summary>A canvas at 1280×720 (scale 2/3 of the 1920×1080 reference) and a mouse to drive it.</summary>
sealed class UiFixture : IDisposable
{
    public readonly World World = new();
    public readonly GameObject Canvas;
    public InputDevices Devices => World.GetSystem<InputSystem>().Devices;

    public UiFixture()
    {
        World.GetSystem<UiSystem>().SetScreenSize(1280, 720);
        Canvas = new GameObject("Canvas");
        Canvas.AddComponent<Canvas>();
    }

    /// <summary>A raycast image placed by its top-left corner in reference units.</summary>
    public GameObject Element(string name, float x, float y, float w, float h, GameObject? parent = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent((parent ?? Canvas).Transform, false);
        // The first argument serves as both anchor and pivot, so zero ties the element's top-left
        // corner to its parent's, with y growing downwards.
        go.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        go.AddComponent<Image>();
        return go;
    }

    /// <summary>
    /// Runs one frame of a sixtieth of a second; input set between two calls is seen by the second.
    /// </summary>
    public void Step() => World.Step(1f / 60f);

    /// <summary>Presses and releases the left button at a screen point, one frame each.</summary>
    public void Click(float x, float y)
    {
        // Press and release need a step each, or the UI would only find the button up again. The
        // mouse stays at this point afterwards, so later steps still hover there.
        Devices.MousePosition = new Vector2(x, y);
        Devices.SetMouseButton(MouseButton.Left, true);
        Step();
        Devices.SetMouseButton(MouseButton.Left, false);
        Step();
    }

    public void Dispose() => World.Dispose();
}

public class UiTests
{
    /// <summary>
    /// Compares each side within a thousandth, because positions scaled by 2/3 are not exact in
    /// floating point.
    /// </summary>
    static void Same(Rect expected, Rect actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 1e-3f && MathF.Abs(expected.Y - actual.Y) < 1e-3f &&
            MathF.Abs(expected.Width - actual.Width) < 1e-3f && MathF.Abs(expected.Height - actual.Height) < 1e-3f, $"{actual} is not {expected}");
    }

    [Fact]
    public void The_mouse_leaving_as_play_locks_the_cursor_is_released_where_it_was_without_allocating()
    {
        using var f = new UiFixture();
        var button = f.Element("Resume", 100, 100, 200, 60).AddComponent<Button>();
        f.Devices.MousePosition = new Vector2(120f, 90f); // over the button at the fixture's scale
        // Three frames bring the hover about and warm the path, so that the measured step counts
        // only the work of letting go.
        for (int i = 0; i < 3; i++) f.Step();
        Assert.True(button.Hovered);

        var input = f.World.GetSystem<InputSystem>();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The mouse itself is not moved: the lock request alone must end the hover within one
        // step.
        input.CursorLockRequested = true;
        f.Step();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(button.Hovered);
        Assert.Equal(0L, bytes);
    }

    [Fact]
    public void A_panel_of_controls_first_shown_in_play_grows_no_list()
    {
        using var f = new UiFixture();
        f.Element("Play", 0, 0, 200, 60).AddComponent<Button>();
        // A menu made hidden with the scene, as the pause and the final panels are.
        var panel = f.Element("Panel", 0, 100, 600, 600);
        // The panel is hidden before its buttons are added, so they join a parent that is already
        // inactive.
        panel.SetActive(false);
        for (int i = 0; i < 20; i++) f.Element("Choice " + i, 0, i * 20, 200, 18, panel).AddComponent<Button>();
        for (int i = 0; i < 5; i++) f.Step();
        var ui = f.World.GetSystem<UiSystem>();
        // Room is read while the twenty choices are still hidden. If it is unchanged after they
        // show, it was already set aside for them.
        int room = ui.SelectableRoom;

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Only the activation is measured; no frame runs between the two readings.
        panel.SetActive(true);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(room, ui.SelectableRoom);
        Assert.Equal(0L, bytes);
    }

    [Fact]
    public void Rectangles_follow_anchors_pivots_and_the_canvas_scale()
    {
        using var f = new UiFixture();
        var panel = f.Element("Panel", 0, 0, 600, 400);
        // Anchored and pivoted at the top-right corner: the left edge lies at 1920 − 40 − 600 =
        // 1280 and the top at 40.
        panel.GetComponent<RectTransform>()!.Place(new Vector2(1, 0), new Vector2(-40, 40), new Vector2(600, 400));
        var bar = f.Element("Bar", 20, 20, 200, 30, panel);
        f.Step();
        var rt = panel.GetComponent<RectTransform>()!;
        Same(new Rect(1280, 40, 600, 400), rt.Rect);
        // The same rectangle in screen pixels: every side is multiplied by 2/3, so 1280 becomes
        // about 853.3 and the width of 600 becomes 400.
        Same(new Rect(1280 * 2 / 3f, 40 * 2 / 3f, 400, 400 * 2 / 3f), rt.ScreenRect);
        var brt = bar.GetComponent<RectTransform>()!;
        // A child's place counts from its parent's corner: 1280 + 20 and 40 + 20.
        Same(new Rect(1300, 60, 200, 30), brt.Rect);
        brt.SetWidth(50);
        f.Step();
        // The bar's pivot is on its left, so narrowing it moves the right edge and leaves x at
        // 1300.
        Same(new Rect(1300, 60, 50, 30), brt.Rect);
        // The test point is in screen pixels, one pixel inside the bar's top-left corner on both
        // axes.
        Assert.True(RectTransform.RectContainsScreenPoint(brt, new Vector2(1300 * 2 / 3f + 1, 60 * 2 / 3f + 1)));
        Assert.False(RectTransform.RectContainsScreenPoint(brt, new Vector2(10, 10)));

        // Before any layout a fixed-anchor bar still takes exactly the width asked for (a health bar set at start).
        var fresh = f.Element("Fresh", 0, 0, 200, 30, panel).GetComponent<RectTransform>()!;
        fresh.SetWidth(300);
        Assert.Equal(new Vector2(300, 30), fresh.SizeDelta);
    }

    [Fact]
    public void A_click_calls_the_listeners_that_remain_and_a_button_that_is_not_interactable_ignores_it()
    {
        using var f = new UiFixture();
        var go = f.Element("Button", 100, 100, 300, 90);
        var button = go.AddComponent<Button>();
        var calls = new List<string>();
        // Kept in variables because RemoveListener below must be given the same delegate that was
        // added.
        Action a = () => calls.Add("a"), b = () => calls.Add("b");
        button.OnClick.AddListener(a);
        button.OnClick.AddListener(b);
        f.Click(150, 90);       // (225, 135) reference
        button.OnClick.RemoveListener(a);
        f.Click(150, 90);
        button.Interactable = false;
        f.Click(150, 90);
        button.Interactable = true;
        f.Click(5, 5);          // outside
        button.OnClick.RemoveAllListeners();
        f.Click(150, 90);
        // The first click gives a then b, the second only b. The clicks while not interactable,
        // outside the button and after the listeners are gone add nothing.
        Assert.Equal(["a", "b", "b"], calls);
        Assert.Equal(0, button.OnClick.ListenerCount);
    }

    [Fact]
    public void A_press_that_leaves_the_button_before_release_is_no_click_and_the_topmost_graphic_wins()
    {
        using var f = new UiFixture();
        var under = f.Element("Under", 0, 0, 600, 600).AddComponent<Button>();
        var over = f.Element("Over", 100, 100, 100, 100).AddComponent<Button>();
        int underClicks = 0, overClicks = 0;
        under.OnClick.AddListener(() => underClicks++);
        over.OnClick.AddListener(() => overClicks++);
        f.Click(100, 100);      // (150, 150): on both, Over is drawn later
        // The press starts on Over, and the pointer then moves to (450, 450) in reference units,
        // where only Under lies. Neither button had both press and release, so neither counts a
        // click.
        f.Devices.MousePosition = new Vector2(100, 100);
        f.Devices.SetMouseButton(MouseButton.Left, true);
        f.Step();
        f.Devices.MousePosition = new Vector2(300, 300);
        f.Step();
        f.Devices.SetMouseButton(MouseButton.Left, false);
        f.Step();
        Assert.Equal((1, 0), (overClicks, underClicks));
    }

    /// <summary>
    /// Writes down each pointer event it receives, with the pointer's number, so that a test can
    /// compare the whole sequence at once.
    /// </summary>
    sealed class Tracker : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerDown(PointerEventData e) => Events.Add($"down {e.PointerId}");
        public void OnDrag(PointerEventData e) => Events.Add($"drag {e.PointerId} {e.Position.X}");
        public void OnPointerUp(PointerEventData e) => Events.Add($"up {e.PointerId}");
    }

    [Fact]
    public void Touches_are_pointers_from_1_and_drags_stay_with_the_pressed_element()
    {
        using var f = new UiFixture();
        var tracker = f.Element("Pad", 0, 0, 300, 300).AddComponent<Tracker>();
        // Touch 0 arrives as pointer 1. The pad is 300 reference units wide, which is 200 pixels,
        // so the touch starts inside it at 50.
        f.Devices.SetTouches([new TouchPoint(0, new Vector2(50, 50))]);
        f.Step();
        // At 400 pixels the touch is well off the pad, yet the pad still gets the drag because it
        // took the press. The position in the event is in screen pixels, not reference units.
        f.Devices.SetTouches([new TouchPoint(0, new Vector2(400, 50))]);
        f.Step();
        // A touch that is missing from the next frame counts as lifted and gives the up event.
        f.Devices.ClearTouches();
        f.Step();
        Assert.Equal(["down 1", "drag 1 400", "up 1"], tracker.Events);
    }

    [Fact]
    public void A_toggle_set_without_notify_calls_no_listener_and_shows_its_mark()
    {
        using var f = new UiFixture();
        var go = f.Element("Toggle", 0, 0, 200, 50);
        var toggle = go.AddComponent<Toggle>();
        var mark = f.Element("Check", 0, 0, 40, 40, go).GetComponent<Image>()!;
        toggle.Graphic = mark;
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        // Sets the state silently but still brings the mark into line with it, which the next
        // assert checks.
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(mark.Enabled);
        f.Click(20, 10);
        Assert.True(toggle.IsOn);
        Assert.True(mark.Enabled);
        // A single entry, from the click: the silent set before it reached no listener.
        Assert.Equal([true], seen);
    }

    [Fact]
    public void A_slider_follows_the_pointer_and_keeps_to_its_range()
    {
        using var f = new UiFixture();
        var slider = f.Element("Slider", 0, 0, 600, 40).AddComponent<Slider>();
        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        // 200 pixels is 300 reference units, half of the 600-wide slider, so the value is 5 on the
        // range from 0 to 10.
        f.Devices.MousePosition = new Vector2(200, 10);   // 300 of 600 reference
        f.Devices.SetMouseButton(MouseButton.Left, true);
        f.Step();
        // 900 pixels is 1350 reference units, beyond the slider. The drag still belongs to it and
        // the value stops at 10.
        f.Devices.MousePosition = new Vector2(900, 10);   // far past the end
        f.Step();
        f.Devices.SetMouseButton(MouseButton.Left, false);
        f.Step();
        Assert.Equal([5f, 10f], values);
        // NaN cannot be clamped by plain comparisons, so it needs a case of its own: the value
        // goes from 10 to the minimum, 0.
        slider.Value = float.NaN;
        Assert.Equal(0f, slider.Value);
    }

    /// <summary>
    /// Builds a field with a stretched text child to show its content. A limit of 0 means no limit,
    /// which the filter cases below rely on.
    /// </summary>
    static InputField Field(UiFixture f, int limit = 0, CharacterValidation validation = CharacterValidation.None)
    {
        var go = f.Element("Field", 0, 0, 600, 60);
        var field = go.AddComponent<InputField>();
        var text = new GameObject("Text");
        text.Transform.SetParent(go.Transform, false);
        text.AddComponent<RectTransform>().Stretch();
        field.TextComponent = text.AddComponent<Text>();
        field.CharacterLimit = limit;
        field.CharacterValidation = validation;
        return field;
    }

    [Fact]
    public void An_input_field_takes_typing_editing_keys_paste_and_ends_with_enter()
    {
        using var f = new UiFixture();
        var field = Field(f, limit: 12);
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        // The click gives the field focus, and typing goes to the focused field.
        f.Click(50, 20);
        Assert.True(field.IsFocused);
        // The ten typed characters become the nine of "Ser Aldri" after Backspace, and Home puts
        // the caret before them.
        f.Devices.AddText("Ser Aldric");
        f.Step();
        f.Devices.SetKey(Key.Backspace, true);
        f.Step();
        f.Devices.SetKey(Key.Backspace, false);
        f.Devices.SetKey(Key.Home, true);
        f.Step();
        f.Devices.SetKey(Key.Home, false);
        // Nine of the twelve places are taken, so only the first three characters of the clipboard
        // text, "– t", go in at the caret.
        f.Devices.Clipboard.SetText("– the brave");
        f.Devices.SetKey(Key.LeftCtrl, true);
        // Ctrl and V are both down before the step, so the frame sees them as one shortcut.
        f.Devices.SetKey(Key.V, true);
        f.Step();
        f.Devices.SetKey(Key.LeftCtrl, false);
        f.Devices.SetKey(Key.V, false);
        Assert.Equal("– tSer Aldri", field.Text);   // the paste is cut at the 12-character limit
        Assert.Equal("– tSer Aldri", field.TextComponent!.Value);
        f.Devices.SetKey(Key.Enter, true);
        f.Step();
        Assert.False(field.IsFocused);
        // Enter reports the final text once and drops the focus.
        Assert.Equal(["– tSer Aldri"], ended);
    }

    /// <summary>
    /// Characters are judged by what stands before them: a minus passes only in front, a second
    /// decimal point is dropped, and a name loses its leading space, its doubled space and its
    /// digit but keeps the apostrophe.
    /// </summary>
    [Theory]
    [InlineData(CharacterValidation.Integer, "-12a3-", "-123")]
    [InlineData(CharacterValidation.Decimal, "1.5.2x", "1.52")]
    [InlineData(CharacterValidation.Alphanumeric, "Ab c1!", "Abc1")]
    [InlineData(CharacterValidation.Name, " Mira  O’Neil2", "Mira O’Neil")]
    public void The_character_filter_drops_what_does_not_fit(CharacterValidation validation, string typed, string expected)
    {
        using var f = new UiFixture();
        var field = Field(f, validation: validation);
        field.Focus();
        field.Insert(typed);
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void Arrow_keys_move_focus_between_controls_and_enter_submits()
    {
        using var f = new UiFixture();
        var top = f.Element("Top", 100, 100, 300, 80).AddComponent<Button>();
        var bottom = f.Element("Bottom", 100, 300, 300, 80).AddComponent<Button>();
        int clicks = 0;
        bottom.OnClick.AddListener(() => clicks++);
        f.Step();
        // Each key goes up again before the next press, so that the second Down is a new press and
        // not a held key.
        void Press(Key k)
        {
            f.Devices.SetKey(k, true);
            f.Step();
            f.Devices.SetKey(k, false);
            f.Step();
        }
        // Nothing is selected yet, so the first arrow only picks the top button; the second one
        // moves on from it.
        Press(Key.Down);
        Assert.Same(top, f.World.GetSystem<UiSystem>().Selected);
        Press(Key.Down);
        Assert.Same(bottom, f.World.GetSystem<UiSystem>().Selected);
        Press(Key.Enter);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_scroll_list_clips_its_items_for_pointers_and_scrolls_with_the_wheel()
    {
        using var f = new UiFixture();
        var view = f.Element("List", 0, 0, 400, 200);
        var list = view.AddComponent<ScrollList>();
        var content = new GameObject("Content");
        content.Transform.SetParent(view.Transform, false);
        var crt = content.AddComponent<RectTransform>();
        // Stretches the content across the view's width and pins its top edge, so that it grows
        // downwards as items are added.
        crt.AnchorMin = Vector2.Zero;
        crt.AnchorMax = new Vector2(1, 0);
        crt.Pivot = new Vector2(0.5f, 0);
        content.AddComponent<VerticalLayout>().Spacing = 0;
        list.Content = crt;
        var items = new List<Button>();
        for (int i = 0; i < 6; i++)
        {
            // The width is given as 0 because the layout sets it; the clicks at x 150 below depend
            // on that.
            var item = f.Element($"Item {i}", 0, 0, 0, 100, content);
            items.Add(item.AddComponent<Button>());
        }
        int clicked = -1;
        // Each listener needs its own copy of the index. Capturing i itself would make them all
        // report 6 after the loop.
        for (int i = 0; i < 6; i++) { int k = i; items[i].OnClick.AddListener(() => clicked = k); }
        f.Step();
        f.Click(100, 150);   // (150, 225) reference: item 2 lies there but outside the 200-high view
        Assert.Equal(-1, clicked);
        f.Devices.MousePosition = new Vector2(100, 50);
        f.Devices.MouseWheel = -2;  // two notches down: 120 reference units
        f.Step();
        Assert.Equal(120f, list.Offset);
        // The right item also shows that the wheel movement was used up in its own frame: a
        // further 120 would have brought another item under the pointer.
        f.Click(100, 100);   // (150, 150) reference + 120 scrolled = 270: item 2
        Assert.Equal(2, clicked);
        list.ScrollTo(10_000);
        // The furthest offset is the content less the view: 6 × 100 − 200 = 400.
        Assert.Equal(400f, list.Offset);
    }

    [Fact]
    public void An_on_screen_stick_drives_move_with_the_mouse_and_springs_back()
    {
        using var f = new UiFixture();
        var stickGo = f.Element("Stick", 0, 0, 240, 240);
        var stick = stickGo.AddComponent<OnScreenStick>();
        // The range is in reference units: 90 of them are 60 screen pixels, which is how far the
        // mouse moves below for a full deflection.
        stick.MovementRange = 90;
        var input = Input.TestActions.Register(f.World);
        stick.Action = Input.TestActions.Move;
        f.Devices.MousePosition = new Vector2(80, 80);   // the centre
        f.Devices.SetMouseButton(MouseButton.Left, true);
        f.Step();
        f.Devices.MousePosition = new Vector2(80 + 90 * 2 / 3f, 80);
        f.Step();
        Assert.Equal(1f, stick.Value.X, 3);
        // The stick's value is checked first, and one more step lets it come through the input
        // system to the Move action.
        f.Step();
        Assert.Equal(1f, input[Input.TestActions.Move].Value.X, 3);
        f.Devices.SetMouseButton(MouseButton.Left, false);
        // After the release, two steps likewise let the stick return to its centre and the action
        // read zero.
        f.Step();
        f.Step();
        Assert.Equal(Vector2.Zero, input[Input.TestActions.Move].Value);
    }
}

public class TextLayoutTests
{
    [Fact]
    public void Words_wrap_to_the_width_and_tags_make_runs_of_their_own()
    {
        var layout = new TextLayout();
        // The estimate makes each character 0.52 × 20 = 10.4 units wide.
        layout.Build("one two <b>three</b> <color=#ff0000>four</color> <odd>", 20, Color.White, false, true, true,
            TextAnchor.UpperLeft, 100, 200, 1f, EstimatedTextMeasurer.Instance);
        // Runs may carry the spaces around their words, so they are trimmed before comparing.
        var texts = layout.Runs.Select(r => r.Text.Trim()).ToArray();
        Assert.Contains("three", texts);
        Assert.Contains("four", texts);
        // A tag the layout does not know stays in the text as written.
        Assert.Contains("<odd>", texts);
        Assert.True(layout.Runs.Single(r => r.Text.Trim() == "three").Bold);
        Assert.Equal(Color.Red, layout.Runs.Single(r => r.Text.Trim() == "four").Color);
        // At 10.4 units a character only nine fit in 100, so "three four" with its ten cannot
        // share a line.
        Assert.True(layout.LineCount >= 3);
        // Each run must end inside the width, with half a unit of slack, unless it starts its
        // line: a word too wide for the box has nowhere else to go.
        Assert.All(layout.Runs, r => Assert.True(r.Offset.X + r.Width <= 100 + 0.5f || r.Offset.X == 0));
    }

    [Fact]
    public void Centred_text_sits_in_the_middle_of_its_box()
    {
        var layout = new TextLayout();
        layout.Build("ab", 20, Color.White, false, false, false, TextAnchor.MiddleCenter, 200, 100, 1f, EstimatedTextMeasurer.Instance);
        var run = Assert.Single(layout.Runs);
        // Two characters of 10.4 units make 20.8, so the run starts at 89.6, leaving equal space
        // on both sides.
        Assert.Equal((200 - run.Width) / 2, run.Offset.X, 3);
        Assert.Equal((100 - 24) / 2 + 2, run.Offset.Y, 3);
    }
}
