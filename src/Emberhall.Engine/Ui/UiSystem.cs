using System.Numerics;

namespace Emberhall.Engine;

/// <summary>
/// Lays out the canvases each frame, delivers pointer events (the mouse is pointer 0, touches 1 and up) to the
/// topmost hit graphic's handlers, moves focus between controls with the arrows, Tab, the d-pad or the left stick
/// (while the cursor is free), feeds keys to a focused input field, and builds the frame's draw list.
/// </summary>
public sealed class UiSystem : WorldSystem
{
    struct Entry
    {
        public Graphic Graphic;
        public bool Clipped;
        public Rect Clip;
        public float Scale;
    }

    sealed class PointerState
    {
        public readonly PointerEventData Data = new();
        public bool Down, Seen;
        public Vector2 Last;
        public Component? DownHandler, UpHandler, ClickHandler, DragHandler, Hover;
    }

    readonly List<Canvas> canvases = new();
    readonly List<Selectable> selectables = new();
    Entry[] entries = new Entry[128];
    int entryCount;
    // The mouse and up to ten fingers: room for them all is made with the system, so that the first pointer to leave
    // (the mouse as play locks the cursor over a panel) grows no list.
    const int PointerRoom = 11;
    readonly Dictionary<int, PointerState> pointers = new(PointerRoom);
    readonly List<int> pointerIds = new(PointerRoom);
    readonly Dictionary<Key, float> held = new();
    float stickRepeat;
    int layoutFrame = -1;
    InputDevices? navDevices;
    readonly Func<Key, bool> repeatTest;

    public UiSystem() => repeatTest = k => navDevices != null && PressedOrRepeated(k, navDevices);

    static readonly Key[] RepeatKeys = [Key.Backspace, Key.Delete, Key.Left, Key.Right, Key.Up, Key.Down];

    public override int Order => -50;

    public int ScreenWidth { get; private set; } = 1280;
    public int ScreenHeight { get; private set; } = 720;

    /// <summary>Font widths for wrapping and the caret; the desktop sets its fonts' measurer.</summary>
    public ITextMeasurer Measurer { get; set; } = EstimatedTextMeasurer.Instance;

    /// <summary>A panel shown over others (settings over the pause menu): while set, keys and the pad move the focus
    /// only among its controls. Whoever sets it puts back the one before when it closes.</summary>
    public GameObject? ModalRoot { get; set; }

    /// <summary>While set, the UI takes no pointer, key or pad input (a controls menu waiting for the key to bind:
    /// that press must not also click, move the focus or submit).</summary>
    public bool InputSuspended { get; set; }

    /// <summary>The player's text size for every label (1 = as designed; 1.25 and 1.5 for larger text).</summary>
    public float TextScale { get; set; } = 1f;

    /// <summary>The focused control (keyboard and gamepad navigation, the input field being edited).</summary>
    public Selectable? Selected { get; private set; }

    /// <summary>Pixels a pointer moves before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 4f;

    public IReadOnlyList<Canvas> Canvases => canvases;

    public void SetScreenSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == ScreenWidth && height == ScreenHeight) return;
        ScreenWidth = width;
        ScreenHeight = height;
        layoutFrame = -1;
    }

    internal void Add(Canvas c) { if (!canvases.ContainsReference(c)) canvases.Add(c); }
    internal void Remove(Canvas c) => canvases.RemoveReference(c);
    internal void Add(Selectable s) { if (!selectables.ContainsReference(s)) selectables.Add(s); }

    // Controls that exist, switched on or not: the most the list of live ones can hold, made room for as each is
    // added, so that a panel first shown in play (a menu's buttons) grows no list.
    int selectableCount;

    internal void SelectableAdded() => selectables.EnsureCapacity(++selectableCount);

    internal void SelectableRemoved() => selectableCount--;

    /// <summary>Controls the list of live ones holds without growing.</summary>
    internal int SelectableRoom => selectables.Capacity;

    internal void Remove(Selectable s)
    {
        selectables.RemoveReference(s);
        if (Selected == s) Selected = null;
    }

    public void Select(Selectable? s)
    {
        if (s == Selected) return;
        var old = Selected;
        Selected = s;
        old?.OnDeselect();
        s?.OnSelect();
    }

    /// <summary>Screen pixels per reference unit for the canvas that holds <paramref name="c"/>.</summary>
    public float ScaleFor(Component c) => c.GetComponentInParent<Canvas>()?.ScaleFactor ?? CanvasScale;

    public float CanvasScale => MathF.Max(1e-4f, MathF.Min(ScreenWidth / Canvas.ReferenceWidth, ScreenHeight / Canvas.ReferenceHeight));

    #region Layout

    /// <summary>Lays out every canvas for the current screen size (once per frame unless forced).</summary>
    public void Layout(bool force = false)
    {
        int frame = World.Clock.FrameCount;
        if (!force && frame == layoutFrame) return;
        layoutFrame = frame;
        entryCount = 0;
        // Few canvases: an insertion sort by sort order keeps equal ones in creation order without allocating.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].SortOrder > c.SortOrder) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
        float scale = CanvasScale;
        var root = new Rect(0, 0, ScreenWidth / scale, ScreenHeight / scale);
        foreach (var canvas in canvases)
        {
            canvas.ScaleFactor = scale;
            var t = canvas.Transform;
            var crt = canvas.GetComponent<RectTransform>();
            if (crt != null) { crt.Rect = root; crt.ScreenRect = root.Scaled(scale); }
            AddGraphics(canvas.GameObject, false, default, scale);
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), root, scale, false, default);
        }
    }

    void Walk(Transform t, Rect parent, float scale, bool clipped, Rect clip)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return;
        Parts(go, out var rt, out var slider, out var scroll, out var stack);
        var rect = parent;
        if (rt != null)
        {
            rt.Layout(parent, scale);
            rect = rt.Rect;
        }
        slider?.UpdateVisuals();
        AddGraphics(go, clipped, clip, scale);
        if (scroll is { IsActiveAndEnabled: true })
        {
            var screen = rect.Scaled(scale);
            clip = clipped ? clip.Intersect(screen) : screen;
            clipped = true;
        }
        float y = stack?.Padding ?? 0f;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (stack != null && child.GameObject.ActiveSelf && child.GameObject.GetComponent<RectTransform>() is RectTransform crt)
            {
                float h = crt.SizeDelta.Y;
                crt.AnchorMin = new Vector2(0, 0);
                crt.AnchorMax = new Vector2(1, 0);
                crt.Pivot = new Vector2(0.5f, 0);
                crt.AnchoredPosition = new Vector2(0, y);
                crt.SizeDelta = new Vector2(-stack.Padding * 2, h);
                y += h + stack.Spacing;
            }
            Walk(child, rect, scale, clipped, clip);
        }
        if (stack != null) stack.ContentHeight = y - (y > stack.Padding ? stack.Spacing : 0f) + stack.Padding;
    }

    /// <summary>The first live one of each part the layout looks for, as GetComponent would find it.</summary>
    // PERF: the layout runs over every element each frame; one look through an element's components finds all four
    // parts, where a GetComponent for each looked four times.
    static void Parts(GameObject go, out RectTransform? rt, out Slider? slider, out ScrollList? scroll, out VerticalLayout? stack)
    {
        rt = null; slider = null; scroll = null; stack = null;
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case RectTransform r: rt ??= r; break;
                case Slider s: slider ??= s; break;
                case ScrollList l: scroll ??= l; break;
                case VerticalLayout v: stack ??= v; break;
            }
        }
    }

    void AddGraphics(GameObject go, bool clipped, Rect clip, float scale)
    {
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            if (entryCount == entries.Length) Array.Resize(ref entries, entryCount * 2);
            entries[entryCount++] = new Entry { Graphic = g, Clipped = clipped, Clip = clip, Scale = scale };
        }
    }

    #endregion

    #region Frame

    protected internal override void FrameStart()
    {
        if (canvases.Count == 0) return;
        Layout(force: true);
        var input = World.GetSystem<InputSystem>();
        var d = input.Devices;
        float dt = World.Clock.UnscaledDeltaTime;
        foreach (var k in RepeatKeys) held[k] = d.GetKey(k) ? (held.TryGetValue(k, out var h) ? h + dt : 0f) : -1f;

        if (InputSuspended) return;
        UpdatePointers(input, d);
        if (!input.CursorLocked) Navigate(d, dt);
        for (int i = 0; i < selectables.Count; i++) selectables[i].ApplyTint();
    }

    bool PressedOrRepeated(Key k, InputDevices d)
    {
        if (d.GetKeyDown(k)) return true;
        if (!held.TryGetValue(k, out var h) || h < 0.45f) return false;
        float dt = World.Clock.UnscaledDeltaTime;
        // Repeats every 50 ms after the first 0.45 s.
        return MathF.Floor((h - 0.45f) / 0.05f) != MathF.Floor((h - dt - 0.45f) / 0.05f);
    }

    void UpdatePointers(InputSystem input, InputDevices d)
    {
        foreach (var s in pointers.Values) s.Seen = false;
        if (!input.CursorLocked) UpdatePointer(0, d.MousePosition, d.GetMouseButton(MouseButton.Left), d.MouseWheel, true);
        var touches = d.Touches;
        for (int i = 0; i < touches.Count; i++) UpdatePointer(touches[i].Id + 1, touches[i].Position, true, 0f, false);
        pointerIds.Clear();
        foreach (var (id, s) in pointers)
            if (!s.Seen && (s.Down || s.Hover != null)) pointerIds.Add(id);
        // Pointers that vanished (a lifted finger, the mouse while the cursor is locked) are released where they were.
        foreach (int id in pointerIds)
        {
            var s = pointers[id];
            UpdatePointer(id, s.Last, false, 0f, id == 0, hitTest: false);
        }
    }

    void UpdatePointer(int id, Vector2 pos, bool down, float wheel, bool hovers, bool hitTest = true)
    {
        if (!pointers.TryGetValue(id, out var s)) pointers[id] = s = new PointerState();
        s.Seen = true;
        var e = s.Data;
        e.PointerId = id;
        e.Delta = pos - s.Last;
        e.Position = pos;
        e.ScrollDelta = wheel;
        var hit = hitTest ? Raycast(pos) : null;
        var hitObject = hit?.GameObject;

        if (hovers)
        {
            var hover = FindHandler<IPointerEnterHandler>(hitObject);
            if (hover != s.Hover)
            {
                if (s.Hover is IPointerExitHandler exit && !s.Hover.IsDestroyed) exit.OnPointerExit(e);
                s.Hover = hover;
                if (hover is IPointerEnterHandler enter) enter.OnPointerEnter(e);
            }
        }

        if (down && !s.Down)
        {
            e.PressPosition = pos;
            e.Dragging = false;
            s.DownHandler = FindHandler<IPointerDownHandler>(hitObject);
            s.UpHandler = FindHandler<IPointerUpHandler>(hitObject);
            s.ClickHandler = FindHandler<IPointerClickHandler>(hitObject);
            s.DragHandler = FindHandler<IDragHandler>(hitObject);
            e.PointerPress = (s.DownHandler ?? s.ClickHandler)?.GameObject;
            if (FindHandler<Selectable>(hitObject) == null) Select(null);
            if (s.DownHandler is IPointerDownHandler h) h.OnPointerDown(e);
        }
        else if (down && s.Down && pos != s.Last && s.DragHandler != null && !s.DragHandler.IsDestroyed)
        {
            if (!e.Dragging && Vector2.Distance(pos, e.PressPosition) >= DragThreshold)
            {
                e.Dragging = true;
                if (FindHandler<IBeginDragHandler>(s.DragHandler.GameObject) is IBeginDragHandler b) b.OnBeginDrag(e);
            }
            if (e.Dragging && s.DragHandler is IDragHandler dh) dh.OnDrag(e);
        }
        else if (!down && s.Down)
        {
            if (s.UpHandler is IPointerUpHandler up && !s.UpHandler.IsDestroyed) up.OnPointerUp(e);
            bool dragged = e.Dragging && s.DragHandler != null;
            if (!dragged && s.ClickHandler is IPointerClickHandler click && !s.ClickHandler.IsDestroyed &&
                FindHandler<IPointerClickHandler>(hitObject) == s.ClickHandler)
                click.OnPointerClick(e);
            if (e.Dragging && s.DragHandler != null && FindHandler<IEndDragHandler>(s.DragHandler.GameObject) is IEndDragHandler end) end.OnEndDrag(e);
            e.Dragging = false;
            e.PointerPress = null;
            s.DownHandler = s.UpHandler = s.ClickHandler = s.DragHandler = null;
        }
        if (wheel != 0f && FindHandler<IScrollHandler>(hitObject) is IScrollHandler sh) sh.OnScroll(e);
        s.Down = down;
        s.Last = pos;
    }

    /// <summary>The topmost raycast-target graphic under a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        for (int i = entryCount - 1; i >= 0; i--)
        {
            ref var en = ref entries[i];
            var g = en.Graphic;
            if (!g.RaycastTarget || g.IsDestroyed || !g.IsActiveAndEnabled) continue;
            if (en.Clipped && !en.Clip.Contains(screen)) continue;
            if (g.RectTransform.ScreenRect.Contains(screen)) return g;
        }
        return null;
    }

    /// <summary>The first enabled component of type <typeparamref name="T"/> on the object or its parents.</summary>
    static Component? FindHandler<T>(GameObject? go) where T : class
    {
        for (var t = go?.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i] is Behaviour b && b.IsActiveAndEnabled) return comps[i];
        }
        return null;
    }

    void Navigate(InputDevices d, float dt)
    {
        var field = Selected as InputField;
        if (field is { IsFocused: true })
        {
            navDevices = d;
            field.HandleKeys(d, repeatTest);
            if (field.IsFocused) return;
        }
        int dx = 0, dy = 0;
        if (PressedOrRepeated(Key.Left, d) || d.GetGamepadButtonDown(GamepadButton.DpadLeft)) dx = -1;
        if (PressedOrRepeated(Key.Right, d) || d.GetGamepadButtonDown(GamepadButton.DpadRight)) dx = 1;
        if (PressedOrRepeated(Key.Up, d) || d.GetGamepadButtonDown(GamepadButton.DpadUp)) dy = -1;
        if (PressedOrRepeated(Key.Down, d) || d.GetGamepadButtonDown(GamepadButton.DpadDown)) dy = 1;
        if (d.GamepadConnected)
        {
            var stick = new Vector2(d.GetGamepadAxis(GamepadAxis.LeftX), d.GetGamepadAxis(GamepadAxis.LeftY));
            if (stick.Length() > 0.6f)
            {
                stickRepeat -= dt;
                if (stickRepeat <= 0f)
                {
                    stickRepeat = 0.3f;
                    if (MathF.Abs(stick.X) > MathF.Abs(stick.Y)) dx = MathF.Sign(stick.X); else dy = -MathF.Sign(stick.Y);
                }
            }
            else stickRepeat = 0f;
        }
        if (d.GetKeyDown(Key.Tab)) { Select(Step(d.Shift ? -1 : 1)); return; }
        if (dx != 0 && Selected != null && Selected.OnMoveHorizontal(dx)) dx = 0;
        if (dx != 0 || dy != 0)
        {
            Select(Selected == null ? Step(1) : Neighbour(Selected, new Vector2(dx, dy)) ?? Selected);
            return;
        }
        if (Selected != null && (d.GetKeyDown(Key.Enter) || d.GetGamepadButtonDown(GamepadButton.South))) Selected.OnSubmit();
    }

    bool Navigable(Selectable s) => s.IsActiveAndEnabled && s.Interactable && s.RectTransform.ScreenRect.Width > 0 &&
        (ModalRoot is not { IsDestroyed: false } modal || s.Transform.IsChildOf(modal.Transform));

    Selectable? Step(int direction)
    {
        if (selectables.Count == 0) return null;
        int start = Selected != null ? selectables.IndexOfReference(Selected) : -1;
        for (int k = 1; k <= selectables.Count; k++)
        {
            int i = ((start + direction * k) % selectables.Count + selectables.Count) % selectables.Count;
            if (start < 0 && direction > 0) i = k - 1;
            if (Navigable(selectables[i])) return selectables[i];
        }
        return null;
    }

    Selectable? Neighbour(Selectable from, Vector2 dir)
    {
        var c = from.RectTransform.ScreenRect.Center;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in selectables)
        {
            if (s == from || !Navigable(s)) continue;
            var delta = s.RectTransform.ScreenRect.Center - c;
            float along = Vector2.Dot(delta, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(dir.X != 0 ? delta.Y : delta.X);
            float score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    #endregion

    #region Drawing

    /// <summary>Fills <paramref name="list"/> with the UI as it stands, in drawing order.</summary>
    public void BuildDrawList(UiDrawList list)
    {
        list.Clear();
        if (canvases.Count == 0) return;
        Layout(force: true);
        var field = Selected as InputField;
        bool editing = field is { IsFocused: true } && field.TextComponent != null;
        for (int i = 0; i < entryCount; i++)
        {
            ref var en = ref entries[i];
            var g = en.Graphic;
            if (g.IsDestroyed) continue;
            var cmd = new UiDrawCommand { Rect = g.RectTransform.ScreenRect, Color = g.DrawColor, Scale = en.Scale, Clipped = en.Clipped, Clip = en.Clip };
            if (g is Image img) { cmd.Kind = UiDrawKind.Image; cmd.Image = img; }
            else if (g is Text txt) { cmd.Kind = UiDrawKind.Text; cmd.Text = txt; txt.ApplyTextScale(TextScale); }
            else continue;
            if (editing && g == field!.TextComponent) AddEditing(list, field, cmd, before: true);
            list.Add(cmd);
            if (editing && g == field!.TextComponent) AddEditing(list, field, cmd, before: false);
        }
    }

    /// <summary>The selection highlight (under the text) and the blinking caret (over it) of the field being edited.</summary>
    void AddEditing(UiDrawList list, InputField field, in UiDrawCommand textCmd, bool before)
    {
        var t = field.TextComponent!;
        float px = t.DrawnFontSize * textCmd.Scale;
        var r = textCmd.Rect;
        var text = field.Text.AsSpan();
        float textWidth = Measurer.Measure(text, px, t.Bold);
        float x0 = t.Alignment switch
        {
            TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => r.X + (r.Width - textWidth) * 0.5f,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => r.XMax - textWidth,
            _ => r.X,
        };
        float y = r.Y + (r.Height - px * 1.2f) * 0.5f;
        var rc = new UiDrawCommand { Kind = UiDrawKind.Rect, Scale = textCmd.Scale, Clipped = textCmd.Clipped, Clip = textCmd.Clip };
        if (before && field.HasSelection)
        {
            int a = Math.Min(field.CaretPosition, field.SelectionAnchor), b = Math.Max(field.CaretPosition, field.SelectionAnchor);
            float xa = x0 + Measurer.Measure(text[..a], px, t.Bold), xb = x0 + Measurer.Measure(text[..b], px, t.Bold);
            rc.Rect = new Rect(xa, y, xb - xa, px * 1.2f);
            rc.Color = new Color(0.9f, 0.7f, 0.3f, 0.45f);
            list.Add(rc);
        }
        if (!before && (World.Clock.UnscaledTime % 1f) < 0.6f)
        {
            float xc = x0 + Measurer.Measure(text[..field.CaretPosition], px, t.Bold);
            rc.Rect = new Rect(xc, y, MathF.Max(1f, 2f * textCmd.Scale), px * 1.2f);
            rc.Color = t.Color;
            list.Add(rc);
        }
    }

    #endregion
}
