/*
 * Assembles widgets from engine components, with frames from UiSprites and default colours from
 * UiPalette. Nearly every builder starts in Child, which hangs a new object with a RectTransform
 * under its parent, then adds graphics and the control and returns the component the caller goes
 * on with. Larger widgets reuse Image and Label for their parts, and KeyBadge ends in Prompt.
 * Placing the finished widget, for instance through At, and adding listeners is the caller's job;
 * KeyBadge alone places itself.
 */
using System.Numerics;
using Emberhall.Engine;

namespace Emberhall.Content.Ui;

/// <summary>Builds the game's UI widgets in its look: panels, labels, buttons, toggles, sliders, fields, lists, sticks.</summary>
public static class UiFactory
{
    /// <summary>
    /// The canvas is created without a parent; a caller that wants it under a holder attaches it
    /// itself, as TouchControls.Build does.
    /// </summary>
    public static GameObject Canvas(string name, int sortOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        return go;
    }

    /// <summary>An empty layout object under <paramref name="parent"/> that holds others.</summary>
    public static GameObject Group(GameObject parent, string name) => Child(parent, name);

    /// <summary>
    /// The RectTransform is added here because At dereferences it without a null check; an object
    /// built without one would throw there.
    /// </summary>
    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<RectTransform>();
        return go;
    }

    /// <summary>A child placed by its top-left corner inside the parent's top-left corner.</summary>
    public static RectTransform At(GameObject go, float x, float y, float w, float h) =>
        go.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));

    public static GameObject Panel(GameObject parent, string name)
    {
        var go = Child(parent, name);
        go.AddComponent<Image>().Sprite = UiSprites.Panel;
        return go;
    }

    /// <summary>
    /// Parts laid over a control, such as a toggle's box or a slider's knob, come from here with
    /// RaycastTarget off, so they do not take the pointer from the control. Backgrounds add the
    /// Image component directly and keep its default. The sprite may be null, as for a prompt's
    /// glyph.
    /// </summary>
    public static Image Image(GameObject parent, string name, Sprite? sprite, Color? color = null)
    {
        var go = Child(parent, name);
        var img = go.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color ?? Color.White;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// A null colour stands for parchment, since a default parameter must be a compile-time
    /// constant and a palette colour is not one.
    /// </summary>
    public static Text Label(GameObject parent, string name, string text, float size, Color? color = null,
        TextAnchor align = TextAnchor.UpperLeft, bool bold = false)
    {
        var go = Child(parent, name);
        var t = go.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Color = color ?? UiPalette.Parchment;
        t.Alignment = align;
        t.Bold = bold;
        return t;
    }

    public static Button Button(GameObject parent, string name, string caption)
    {
        var go = Child(parent, name);
        go.AddComponent<Image>().Sprite = UiSprites.Button;
        var b = go.AddComponent<Button>();
        // The caption is stretched over the button and centred, so it follows whatever size the
        // caller gives the button afterwards.
        var label = Label(go, "Label", caption, 28, UiPalette.Gold, TextAnchor.MiddleCenter, bold: true);
        label.RectTransform.Stretch();
        label.Shadow = true;
        return b;
    }

    public static Toggle Toggle(GameObject parent, string name, string caption, bool isOn)
    {
        var go = Child(parent, name);
        // This clear image covers the whole row, so the caption can be pressed as well as the box;
        // the box and check themselves are not raycast targets.
        var back = go.AddComponent<Image>();
        back.Color = Color.Clear;
        var toggle = go.AddComponent<Toggle>();
        var box = Image(go, "Box", UiSprites.CheckBox);
        box.RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(44, 44), new Vector2(0, 0.5f));
        var check = Image(box.GameObject, "Check", UiSprites.Check);
        check.RectTransform.Stretch(4);
        toggle.TargetGraphic = box;
        toggle.Graphic = check;
        // Set only after the check is assigned as Graphic, so that the starting state has a
        // picture to show on; no change event is raised for it.
        toggle.SetIsOnWithoutNotify(isOn);
        var label = Label(go, "Label", caption, 26, UiPalette.Parchment, TextAnchor.MiddleLeft);
        label.RectTransform.Stretch();
        // Shifts the stretched label clear of the box. With a centred pivot, a row 300 wide gets a
        // label 300 - 60 = 240 wide, moved 30 to the right: it runs from 60 to 300, leaving 16
        // units after the 44-unit box.
        label.RectTransform.AnchoredPosition = new Vector2(30, 0);
        label.RectTransform.SizeDelta = new Vector2(-60, 0);
        return toggle;
    }

    public static Slider Slider(GameObject parent, string name, float min, float max, float value)
    {
        var go = Child(parent, name);
        var track = go.AddComponent<Image>();
        track.Sprite = UiSprites.Field;
        var slider = go.AddComponent<Slider>();
        var fill = Image(go, "Fill", UiSprites.Bar);
        // The fill spans the track but is 10 units lower in height, 5 at the top and 5 at the
        // bottom, so the track's edge shows. The pivot on its left side keeps that end fixed when
        // its width changes.
        fill.RectTransform.AnchorMin = new Vector2(0, 0);
        fill.RectTransform.AnchorMax = new Vector2(1, 1);
        fill.RectTransform.Pivot = new Vector2(0, 0.5f);
        fill.RectTransform.SizeDelta = new Vector2(0, -10);
        var knob = Image(go, "Knob", UiSprites.Knob);
        knob.RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(40, 40), new Vector2(0.5f, 0.5f));
        slider.TargetGraphic = knob;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = knob.RectTransform;
        // The range goes in before the value, so the value is set against these limits and not the
        // component's defaults; the fill and handle are already assigned by then.
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    public static InputField InputField(GameObject parent, string name, string placeholder, int limit = 0)
    {
        var go = Child(parent, name);
        go.AddComponent<Image>().Sprite = UiSprites.Field;
        var field = go.AddComponent<InputField>();
        var text = Label(go, "Text", "", 28, UiPalette.Parchment, TextAnchor.MiddleLeft);
        text.Wrap = false;
        // With rich text off, markup typed by the player appears as plain characters.
        text.RichText = false;
        text.RectTransform.Stretch(14);
        // Same size, alignment and inset as the text, so typing starts exactly where the hint
        // stood.
        var hint = Label(go, "Placeholder", placeholder, 28, UiPalette.TextDim.WithAlpha(0.7f), TextAnchor.MiddleLeft);
        hint.RectTransform.Stretch(14);
        field.TextComponent = text;
        field.Placeholder = hint;
        field.CharacterLimit = limit;
        return field;
    }

    /// <summary>A clipped list; add items under the returned list's <see cref="ScrollList.Content"/>.</summary>
    public static ScrollList ScrollList(GameObject parent, string name)
    {
        var go = Child(parent, name);
        var back = go.AddComponent<Image>();
        back.Sprite = UiSprites.Field;
        var list = go.AddComponent<ScrollList>();
        var content = Child(go, "Content");
        var rt = content.GetComponent<RectTransform>()!;
        // Both anchors lie on the list's top edge, from left to right, so the content is as wide
        // as the list. Its height starts at zero, and the pivot on the top edge makes any growth
        // go downwards.
        rt.AnchorMin = new Vector2(0, 0);
        rt.AnchorMax = new Vector2(1, 0);
        rt.Pivot = new Vector2(0.5f, 0);
        rt.SizeDelta = new Vector2(0, 0);
        content.AddComponent<VerticalLayout>().Padding = 8;
        list.Content = rt;
        return list;
    }

    /// <summary>
    /// Makes <paramref name="label"/> a prompt for <paramref name="action"/>: the key's name in its text on keyboard,
    /// a drawn pad glyph of <paramref name="glyphSize"/> at (<paramref name="glyphX"/>, <paramref name="glyphY"/>) in
    /// <paramref name="holder"/> on a gamepad. The holder must stay active while the prompt shows (it hides the rest).
    /// </summary>
    public static Game.Flow.Settings.ActionPrompt Prompt(GameObject holder, Text label, string action, string format,
        float glyphX, float glyphY, float glyphSize, bool hideLabelForTouch = false)
    {
        var glyph = Image(holder, "Glyph", null);
        At(glyph.GameObject, glyphX, glyphY, glyphSize, glyphSize);
        var prompt = holder.AddComponent<Game.Flow.Settings.ActionPrompt>();
        // All these fields must be set before Prepare, which words the prompt from them.
        prompt.actionName = action;
        prompt.format = format;
        prompt.label = label;
        prompt.glyph = glyph;
        prompt.hideLabelForTouch = hideLabelForTouch;
        // Most prompts sit on panels built hidden: hooked up and worded now, not at their first showing in play.
        prompt.Prepare();
        return prompt;
    }

    /// <summary>A small badge on a HUD slot's corner with the key or pad button of its action; nothing for touch,
    /// where the slot is pressed itself.</summary>
    public static Game.Flow.Settings.ActionPrompt KeyBadge(GameObject slot, string action)
    {
        var holder = Child(slot, "KeyBadge");
        // The negative offset lets the 44-unit badge stick out 12 units past the slot's top-left
        // corner and cover 32 units of it.
        At(holder, -12f, -12f, 44f, 44f);
        var label = Label(holder, "Key", "", 24f, UiPalette.Parchment, TextAnchor.MiddleCenter, bold: true);
        label.RectTransform.Stretch();
        label.Shadow = true;
        return Prompt(holder, label, action, "{0}", 0f, 0f, 44f, hideLabelForTouch: true);
    }

    public static OnScreenStick Stick(GameObject parent, string name, string action)
    {
        var go = Child(parent, name);
        go.AddComponent<Image>().Sprite = UiSprites.StickBase;
        var stick = go.AddComponent<OnScreenStick>();
        var knob = Image(go, "Knob", UiSprites.Knob);
        // A starting size only: callers may resize the knob through the stick, as TouchControls
        // does with 124 units.
        knob.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 96));
        stick.Knob = knob.RectTransform;
        stick.Action = action;
        return stick;
    }

    public static OnScreenButton TouchButton(GameObject parent, string name, string action, Sprite icon)
    {
        var go = Child(parent, name);
        go.AddComponent<Image>().Sprite = UiSprites.StickBase;
        var button = go.AddComponent<OnScreenButton>();
        button.Action = action;
        var img = Image(go, "Icon", icon);
        // The margin is fixed and the icon stretched, so it follows the size the caller gives the
        // button later.
        img.RectTransform.Stretch(26);
        return button;
    }
}
