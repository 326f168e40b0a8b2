using Emberhall.Engine;
using Emberhall.Game.Flow.Dialogue;
using Emberhall.Game.Player;
using Emberhall.Game.Player.Effects;

namespace Emberhall.Content.Ui;

/// <summary>
/// The HUD's dialogue panel and thank-you banner. The panel sits low in the middle, above the slot rows and clear of
/// the speakers, who stand in the middle of the view; an NPC writes its line into <see cref="Line"/> and the panel types it into <see cref="Shown"/>, a click per letter.
/// The banner shows for a few seconds whenever a trigger shows it.
/// </summary>
public sealed class DialogueHud
{
    public required GameObject Canvas { get; init; }
    public required GameObject Panel { get; init; }
    /// <summary>Where NPCs put the current line (not drawn).</summary>
    public required Text Line { get; init; }
    /// <summary>The typed line the player reads.</summary>
    public required Text Shown { get; init; }
    public required TypingEffect Typing { get; init; }
    public required GameObject ThanksPanel { get; init; }
    /// <summary>The hint in the panel's corner: how to hurry the line with the device used last.</summary>
    public required Game.Flow.Settings.ActionPrompt Hint { get; init; }

    public const string ThanksText = "Thank you, Prince! The road to the castle is yours.";
    /// <summary>The hint on keyboard and mouse, with the Interact key's name; on a pad the words stand beside the
    /// drawn buttons (Interact's and South); for touch, a tap on the panel.</summary>
    public const string ContinueHint = "{0} / click: continue", PadContinueHint = "continue", TouchContinueHint = "tap: continue",
        UnboundContinueHint = "click: continue";
    const float HintSize = 24f, HintGlyph = 40f;
    /// <summary>Reference pixels of the typed line at 1080 lines: big enough to read from the sofa.</summary>
    public const float LineSize = 48f;
    public const float TypingSpeed = 0.03f;
    public const float ThanksSeconds = 4f;

    const float Width = Engine.Canvas.ReferenceWidth;

    public static DialogueHud Build(AudioClip? click)
    {
        var canvas = UiFactory.Canvas("DialogueHud", 12);

        var panel = UiFactory.Panel(canvas, "DialoguePanel");
        UiFactory.At(panel, (Width - 1280f) / 2f, 690f, 1280f, 240f);
        var shown = UiFactory.Label(panel, "Text", "", LineSize, UiPalette.Parchment, TextAnchor.UpperLeft);
        UiFactory.At(shown.GameObject, 48f, 36f, 1280f - 96f, 160f);
        shown.Shadow = true;
        // The words end where the pad's glyphs start, so a lone glyph stands next to them at the corner's edge.
        var hintRow = UiFactory.Group(panel, "Hint");
        UiFactory.At(hintRow, 1280f - 48f - 400f, 240f - 52f, 400f, HintGlyph);
        float wordsWidth = 400f - 2f * HintGlyph - 12f;
        var hint = UiFactory.Label(hintRow, "Words", "", HintSize, UiPalette.TextDim, TextAnchor.MiddleRight);
        UiFactory.At(hint.GameObject, 0f, 0f, wordsWidth, HintGlyph);
        var prompt = UiFactory.Prompt(hintRow, hint, PlayerActions.Interact, ContinueHint, wordsWidth + 8f, 0f, HintGlyph);
        var also = UiFactory.Image(hintRow, "AlsoGlyph", null);
        UiFactory.At(also.GameObject, wordsWidth + 8f + HintGlyph + 4f, 0f, HintGlyph, HintGlyph);
        prompt.alsoPadButton = DialoguePanel.PadHurryButton;
        prompt.alsoGlyph = also;
        (prompt.padWords, prompt.touchWords, prompt.unboundWords) = (PadContinueHint, TouchContinueHint, UnboundContinueHint);
        var line = UiFactory.Label(panel, "Line", "", LineSize);
        line.GameObject.SetActive(false);
        var typing = panel.AddComponent<TypingEffect>();
        typing.textComponent = shown;
        typing.clickSound = click;
        typing.typingSpeed = TypingSpeed;
        typing.PrepareRun();
        var reader = panel.AddComponent<DialoguePanel>();
        reader.line = line;
        reader.typing = typing;
        panel.SetActive(false);

        var thanks = UiFactory.Panel(canvas, "ThanksPanel");
        UiFactory.At(thanks, (Width - 1100f) / 2f, 200f, 1100f, 120f);
        var words = UiFactory.Label(thanks, "Text", ThanksText, LineSize, UiPalette.Gold, TextAnchor.MiddleCenter, bold: true);
        words.RectTransform.Stretch(12f);
        words.Shadow = true;
        thanks.AddComponent<HideAfterLifetime>().Lifetime = ThanksSeconds;
        thanks.SetActive(false);

        return new DialogueHud { Canvas = canvas, Panel = panel, Line = line, Shown = shown, Typing = typing, ThanksPanel = thanks, Hint = prompt };
    }
}
