using Emberhall.Engine;

namespace Emberhall.Game.Flow.Dialogue;

/// <summary>
/// How an NPC walks through its lines: each shows the panel, puts the whole line in the label and stays for the
/// line's time, or until the reader moves on from the panel's <see cref="DialoguePanel"/>. One per NPC.
/// </summary>
internal sealed class DialogueLines : RoutineSteps
{
    /// <summary>What every NPC says unless the designer gives it other lines.</summary>
    internal static string[] Defaults() =>
    [
        "Thank the gods, Prince!",
        "You're here.",
        "The castle has already been taken over by foul creatures.",
        "I hope you\u2019ll help us rid the land of them.",
    ];

    /// <summary>Makes the typed steps of a speaker's lines while its stage loads (see <see cref="TypingEffect.Prepare"/>).</summary>
    internal static void Prepare(string[]? lines)
    {
        foreach (var line in lines ?? []) TypingEffect.Prepare(line);
    }

    double lineEnds;
    DialoguePanel? reader;

    /// <summary>
    /// The wait for the line shown last. The NPC's own routine yields it (not a routine of ours, which the engine
    /// would end before the NPC's when the object switches off, and so resume the NPC into its ending).
    /// </summary>
    internal WaitUntil LineOver { get; }

    internal DialogueLines() => LineOver = new WaitUntil(() => Clock.TimeAsDouble >= lineEnds - 1e-6 || (reader != null && reader.TakeNextLine()));

    /// <summary>True from the first line until the talk ends or is cut short.</summary>
    internal bool Talking { get; set; }

    /// <summary>Ends a talk cut short by the NPC's object switching off: the panel goes. False when none was under way.</summary>
    internal bool CutShort(GameObject? panel)
    {
        if (!Talking) return false;
        Talking = false;
        if (panel.Exists()) panel!.SetActive(false);
        return true;
    }

    GameObject? panel;
    Text? label;
    string[] talk = [];
    float delay;
    Action? done;

    /// <summary>
    /// The talk itself, run as the NPC's own routine: every line in turn, then <paramref name="done"/>. Cut short by
    /// the NPC's object switching off, it never gets there. (Kept steps: a talk makes no iterator.)
    /// </summary>
    internal RoutineSteps Talk(GameObject? panel, Text? label, string[]? lines, float delay, Action done)
    {
        this.panel = panel;
        this.label = label;
        talk = lines ?? [];
        this.delay = delay;
        this.done = done;
        return this;
    }

    protected override bool Step(out object? wait)
    {
        int line = At++;
        if (line == 0) Talking = true;
        if (line < talk.Length)
        {
            Show(panel, label, talk[line], delay);
            wait = LineOver;
            return true;
        }
        Talking = false;
        wait = null;
        done!();
        return false;
    }

    /// <summary>Shows <paramref name="line"/> on the panel for <paramref name="delay"/> seconds from now.</summary>
    internal void Show(GameObject? panel, Text? label, string? line, float delay)
    {
        reader = panel.Exists() ? panel!.GetComponent<DialoguePanel>() : null;
        if (panel.Exists()) panel!.SetActive(true);
        if (label != null) label.Value = line ?? "";
        lineEnds = Clock.TimeAsDouble + delay;
    }
}
