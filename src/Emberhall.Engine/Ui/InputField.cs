/*
 * Keeps the edited text in a StringBuilder, with a caret and a selection anchor as indexes into
 * it. While the field is focused, HandleKeys turns a frame's input into calls to Insert,
 * DeleteSelection and MoveCaret; edits made there reach Changed, which updates the labels and then
 * raises OnValueChanged. Typed, pasted and assigned text passes through Validate one character at
 * a time, whereas SetTextWithoutNotify stores its argument unfiltered. Focus selects the field in
 * the UiSystem, and OnDeselect closes the edit and raises OnEndEdit.
 */
using System.Text;

namespace Emberhall.Engine;

public enum CharacterValidation { None, Integer, Decimal, Alphanumeric, Name }

/// <summary>
/// A one-line text box: focused by a click or by navigation, it takes typed text, a caret moved with the arrows,
/// Home and End, a selection (Shift, Ctrl+A), Backspace and Delete, copy, cut and paste, a length limit and a
/// character filter. Enter ends editing (<see cref="OnEndEdit"/>), Escape too.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    readonly StringBuilder text = new();
    /// <summary>
    /// String form of the builder, made on demand by Text. Code that alters the builder must set
    /// this to null, or readers get the old text.
    /// </summary>
    string? cached;

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>The label that shows the text (a child Text).</summary>
    public Text? TextComponent { get; set; }
    /// <summary>Shown while the field is empty.</summary>
    public Text? Placeholder { get; set; }

    /// <summary>Most characters accepted (0: no limit).</summary>
    public int CharacterLimit { get; set; }
    public CharacterValidation CharacterValidation { get; set; }

    /// <summary>A last word on each typed character: return it, another, or '\0' to refuse it.</summary>
    public Func<string, int, char, char>? OnValidateInput { get; set; }

    public bool IsFocused { get; private set; }
    public int CaretPosition { get; private set; }
    /// <summary>The other end of the selection (equal to the caret when nothing is selected).</summary>
    public int SelectionAnchor { get; private set; }
    public bool HasSelection => SelectionAnchor != CaretPosition;

    public string Text
    {
        get => cached ??= text.ToString();
        set
        {
            // Filtering comes before the comparison: assigning "12a" to an Integer field that
            // holds "12" counts as no change, so the caret stays put and no event is raised.
            var v = Filtered(value ?? "");
            if (v == Text) return;
            SetTextWithoutNotify(v);
            OnValueChanged.Invoke(Text);
        }
    }

    public void SetTextWithoutNotify(string value)
    {
        text.Clear().Append(value ?? "");
        cached = null;
        // Both indexes must lie within the new text, since later inserts and removals use them
        // directly.
        CaretPosition = SelectionAnchor = text.Length;
        Refresh();
    }

    /// <summary>
    /// Builds the result from empty, judging each character against those already accepted: under
    /// Decimal, "1.2.3" becomes "1.23". Refused characters use up none of the limit.
    /// </summary>
    string Filtered(string s)
    {
        var sb = new StringBuilder();
        foreach (char c in s)
        {
            if (CharacterLimit > 0 && sb.Length >= CharacterLimit) break;
            char v = Validate(sb.ToString(), sb.Length, c);
            if (v != '\0') sb.Append(v);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Returns the character to store, or '\0' to refuse it. OnValidateInput runs last, sees only
    /// what the built-in rule let through, and its answer is not checked again.
    /// </summary>
    char Validate(string current, int pos, char c)
    {
        if (char.IsControl(c)) return '\0';
        switch (CharacterValidation)
        {
            case CharacterValidation.Integer:
                if (!(char.IsAsciiDigit(c) || (c == '-' && pos == 0 && !current.Contains('-')))) return '\0';
                break;
            case CharacterValidation.Decimal:
                if (!(char.IsAsciiDigit(c) || (c == '-' && pos == 0 && !current.Contains('-')) || (c == '.' && !current.Contains('.')))) return '\0';
                break;
            case CharacterValidation.Alphanumeric:
                if (!char.IsAsciiLetterOrDigit(c)) return '\0';
                break;
            case CharacterValidation.Name:
                if (!(char.IsLetter(c) || c == ' ' || c == '\'' || c == '’' || c == '-')) return '\0';
                // The pos == 0 test also guards the index before the caret.
                if (c == ' ' && (pos == 0 || current[pos - 1] == ' ')) return '\0';
                break;
        }
        return OnValidateInput != null ? OnValidateInput(current, pos, c) : c;
    }

    void Refresh()
    {
        if (TextComponent != null) TextComponent.Value = Text;
        if (Placeholder != null) Placeholder.Enabled = text.Length == 0;
    }

    protected internal override void Awake() => Refresh();

    public void OnPointerClick(PointerEventData e)
    {
        if (!Interactable) return;
        Focus();
    }

    public void Focus()
    {
        if (!Interactable) return;
        IsFocused = true;
        CaretPosition = SelectionAnchor = text.Length;
        GameObject.World.GetSystem<UiSystem>().Select(this);
    }

    public override void OnSubmit() => Focus();

    public override void OnDeselect()
    {
        // Once OnDisable has cleared the flag, a deselect ends here and raises no OnEndEdit.
        if (!IsFocused) return;
        IsFocused = false;
        OnEndEdit.Invoke(Text);
    }

    protected internal override void OnDisable()
    {
        IsFocused = false;
        base.OnDisable();
    }

    /// <summary>Inserts typed text at the caret (replacing the selection), filtered and cut to the limit.</summary>
    public void Insert(string s)
    {
        // Removing the selection first frees its room under the limit: with a limit of 5 and "ell"
        // selected in "hello", typing "abcd" gives "habco" and drops the d.
        DeleteSelection();
        bool changed = false;
        foreach (char c in s)
        {
            if (CharacterLimit > 0 && text.Length >= CharacterLimit) break;
            char v = Validate(Text, CaretPosition, c);
            if (v == '\0') continue;
            text.Insert(CaretPosition, v);
            // Must happen inside the loop, because the next Validate call reads Text.
            cached = null;
            CaretPosition++;
            changed = true;
        }
        SelectionAnchor = CaretPosition;
        if (changed) Changed();
    }

    /// <summary>
    /// Returns whether anything was removed, and leaves refreshing and notifying to the caller.
    /// </summary>
    bool DeleteSelection()
    {
        if (!HasSelection) return false;
        // The caret may be on either side of the anchor, so the ends are ordered first.
        int a = Math.Min(CaretPosition, SelectionAnchor), b = Math.Max(CaretPosition, SelectionAnchor);
        text.Remove(a, b - a);
        cached = null;
        CaretPosition = SelectionAnchor = a;
        return true;
    }

    void Changed()
    {
        // Labels are updated first, so handlers of the event find them current.
        Refresh();
        OnValueChanged.Invoke(Text);
    }

    public string SelectedText
    {
        get
        {
            int a = Math.Min(CaretPosition, SelectionAnchor), b = Math.Max(CaretPosition, SelectionAnchor);
            return Text[a..b];
        }
    }

    /// <summary>Handles this frame's keys and typed text while focused.</summary>
    internal void HandleKeys(InputDevices d, Func<Key, bool> pressedOrRepeated)
    {
        if (!IsFocused) return;
        bool shift = d.Shift;
        if (d.Ctrl)
        {
            if (d.GetKeyDown(Key.A)) { SelectionAnchor = 0; CaretPosition = text.Length; }
            if (d.GetKeyDown(Key.C) && HasSelection) d.Clipboard.SetText(SelectedText);
            if (d.GetKeyDown(Key.X) && HasSelection) { d.Clipboard.SetText(SelectedText); DeleteSelection(); Changed(); }
            // Line feeds become spaces because Validate would refuse them as control characters
            // and join the words: "a\r\nb" pastes as "a b".
            if (d.GetKeyDown(Key.V)) Insert(d.Clipboard.GetText().Replace("\r", "").Replace("\n", " "));
        }
        else if (d.TextThisFrame.Count > 0)
        {
            var sb = new StringBuilder();
            // The entries are Unicode code points, and one above U+FFFF becomes two chars.
            foreach (int cp in d.TextThisFrame) sb.Append(char.ConvertFromUtf32(cp));
            Insert(sb.ToString());
        }
        if (pressedOrRepeated(Key.Backspace))
        {
            // A selection is deleted instead of the single character, not in addition to it. With
            // the caret at 3, the character at index 2 goes and the caret ends at 2.
            if (!DeleteSelection() && CaretPosition > 0) { text.Remove(--CaretPosition, 1); cached = null; SelectionAnchor = CaretPosition; }
            Changed();
        }
        if (pressedOrRepeated(Key.Delete))
        {
            if (!DeleteSelection() && CaretPosition < text.Length) { text.Remove(CaretPosition, 1); cached = null; }
            Changed();
        }
        // Without Shift, an arrow collapses a selection to its edge on that side: with anchor 2
        // and caret 5, Left goes to 2 and Right to 5.
        if (pressedOrRepeated(Key.Left)) MoveCaret(HasSelection && !shift ? Math.Min(CaretPosition, SelectionAnchor) : CaretPosition - 1, shift);
        if (pressedOrRepeated(Key.Right)) MoveCaret(HasSelection && !shift ? Math.Max(CaretPosition, SelectionAnchor) : CaretPosition + 1, shift);
        if (d.GetKeyDown(Key.Home)) MoveCaret(0, shift);
        if (d.GetKeyDown(Key.End)) MoveCaret(text.Length, shift);
        if (d.GetKeyDown(Key.Enter) || d.GetKeyDown(Key.Escape))
            GameObject.World.GetSystem<UiSystem>().Select(null);
    }

    void MoveCaret(int to, bool extend)
    {
        // The arrows may ask for -1 or one past the end; clamping turns that into staying put.
        CaretPosition = Math.Clamp(to, 0, text.Length);
        if (!extend) SelectionAnchor = CaretPosition;
    }
}
