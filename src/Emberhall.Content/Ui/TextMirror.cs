using Emberhall.Engine;

namespace Emberhall.Content.Ui;

/// <summary>Shows a label's text in a second place (the HUD repeats the stats panel's energy and price).</summary>
public sealed class TextMirror : Behaviour
{
    public Text? Source;
    public Text? Target;

    protected override void LateUpdate()
    {
        // PERF: a string compare of a few characters a frame; the strings themselves are shared, never copied.
        if (Source != null && Target != null && !string.Equals(Target.Value, Source.Value, StringComparison.Ordinal))
            Target.Value = Source.Value;
    }
}
