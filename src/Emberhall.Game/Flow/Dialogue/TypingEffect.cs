using System.Collections.Concurrent;
using System.Globalization;
using Emberhall.Engine;
using Emberhall.Game.Registry;

namespace Emberhall.Game.Flow.Dialogue;

/// <summary>
/// Types a text into a label letter by letter, with a click for every letter that shows. A letter is what the reader
/// sees as one: an emoji made of two 16-bit units, or a letter with its combining accent, appears whole in one step,
/// so the label never holds half a character.
/// </summary>
public sealed class TypingEffect : Behaviour
{
    /// <summary>Pitch of the clicks, drawn afresh for each letter; the sound pool adds its own small spread.</summary>
    public const float PitchLow = 0.9f, PitchHigh = 1.1f;
    /// <summary>The shortest gap the sound pool leaves between two clicks.</summary>
    public const float ClickInterval = 0.05f;

    // UI + Audio
    public Text? textComponent;
    public AudioClip? clickSound;
    // Typing Settings
    public string fullText = "";
    public float typingSpeed = 0.05f;
    public Routine? typingCoroutine;

    /// <summary>True while a run is typing; false once the text stands whole.</summary>
    public bool IsTyping => typingCoroutine is { IsDone: false };

    protected override void Start() => StartTyping();

    public void StartTyping()
    {
        if (typingCoroutine != null) StopRoutine(typingCoroutine);
        typingCoroutine = StartRoutine(TypeText());
    }

    /// <summary>Ends the run at once with the whole text shown (the reader hurried it).</summary>
    public void Complete()
    {
        if (typingCoroutine != null) StopRoutine(typingCoroutine);
        typingCoroutine = null;
        if (textComponent != null) textComponent.Value = fullText ?? "";
    }

    // PERF: the typing run is kept steps, started again for every line, so a line makes no iterator or routine.
    readonly TypeRun typeRun;

    public TypingEffect() => typeRun = new TypeRun(this);

    RoutineSteps TypeText() => typeRun;

    // The wait between two letters, for the speed it was made at (the shared wait of that many seconds).
    WaitForSeconds? letterWait;

    WaitForSeconds LetterWait =>
        letterWait is { } w && w.Seconds == typingSpeed ? w : letterWait = Wait.Seconds(typingSpeed);

    /// <summary>Makes the typing run's handle and its wait between letters now, with the panel (which is built hidden
    /// and first types in play), so that the first line typed makes neither.</summary>
    public void PrepareRun()
    {
        PrepareRoutine(typeRun);
        _ = LetterWait;
    }

    sealed class TypeRun(TypingEffect effect) : RoutineSteps
    {
        string text = "";
        string[] letters = [];
        int k;

        protected override bool Step(out object? wait)
        {
            wait = null;
            if (At++ == 0)
            {
                if (effect.textComponent != null) effect.textComponent.Value = "";
                text = effect.fullText ?? "";
                letters = Steps(text);
                k = 0;
            }
            if (k >= letters.Length) return false;
            int start = k == 0 ? 0 : letters[k - 1].Length;
            if (effect.textComponent != null) effect.textComponent.Value = letters[k];
            if (!char.IsWhiteSpace(text, start)) effect.Click();
            k++;
            wait = effect.LetterWait;
            return true;
        }
    }

    // PERF: what the label shows at each letter of a line, made once per line text (when the speaker wakes, for the
    // lines it knows), so that typing allocates no string per letter. The last step is the text itself.
    static readonly ConcurrentDictionary<string, string[]> StepsOfText = new(StringComparer.Ordinal);

    /// <summary>Makes the typed steps of <paramref name="text"/> now, so that typing it later makes none.</summary>
    public static void Prepare(string? text)
    {
        if (!string.IsNullOrEmpty(text)) Steps(text);
    }

    static string[] Steps(string text)
    {
        if (text.Length == 0) return [];
        return StepsOfText.GetOrAdd(text, static t =>
        {
            var steps = new List<string>(t.Length);
            int shown = 0;
            while (shown < t.Length)
            {
                shown += StringInfo.GetNextTextElementLength(t, shown);
                steps.Add(shown == t.Length ? t : t[..shown]);
            }
            return steps.ToArray();
        });
    }

    void Click()
    {
        if (clickSound is null) return;
        var registry = ScriptReference.instance;
        if (!registry.Exists() || !registry!._Audiopool.Exists()) return;
        registry._Audiopool!.PlayHitSound(clickSound, Rng.Range(PitchLow, PitchHigh), ClickInterval, true);
    }
}
