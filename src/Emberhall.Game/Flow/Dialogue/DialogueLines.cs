using System.Collections;
using Emberhall.Engine;

namespace Emberhall.Game.Flow.Dialogue;

/// <summary>
/// How an NPC walks through its lines: each shows the panel, puts the whole line in the label and stays for the
/// line's time, or until the reader moves on from the panel's <see cref="DialoguePanel"/>. One per NPC.
/// </summary>
internal sealed class DialogueLines
{
    /// <summary>What every NPC says unless the designer gives it other lines.</summary>
    internal static string[] Defaults() =>
    [
        "Thank the gods, Prince!",
        "You're here.",
        "The castle has already been taken over by foul creatures.",
        "I hope you\u2019ll help us rid the land of them.",
    ];

    double lineEnds;
    DialoguePanel? reader;
    readonly Func<bool> lineOver;

    internal DialogueLines() => lineOver = () => Clock.TimeAsDouble >= lineEnds - 1e-6 || (reader != null && reader.TakeNextLine());

    internal IEnumerator Speak(GameObject? panel, Text? label, string[]? lines, float delay)
    {
        reader = panel.Exists() ? panel!.GetComponent<DialoguePanel>() : null;
        if (lines == null) yield break;
        foreach (var line in lines)
        {
            if (panel.Exists()) panel!.SetActive(true);
            if (label != null) label.Value = line ?? "";
            lineEnds = Clock.TimeAsDouble + delay;
            yield return Wait.Until(lineOver);
        }
        reader = null;
    }
}
