using Emberhall.Engine;

namespace Emberhall.Content.Ui;

/// <summary>
/// The loading panel's bar and its percentage, filled from the work it waits on (a stage change, a scene load):
/// the bar shows how far that work has really come, read each frame while the panel is up.
/// </summary>
public sealed class LoadingBar : Behaviour
{
    public Image? fill;
    public Text? percent;
    /// <summary>The work's progress, 0 to 1; set once by whoever shows the panel.</summary>
    public Func<float>? progress;

    int shown = -1;

    protected override void OnEnable()
    {
        shown = -1;
        Refresh();
    }

    protected override void Update() => Refresh();

    void Refresh()
    {
        float p = progress != null ? Math.Clamp(progress(), 0f, 1f) : 0f;
        if (fill != null) fill.FillAmount = p;
        int whole = (int)MathF.Round(p * 100f);
        // The label changes only when the number does, so the panel costs no text per frame.
        if (percent != null && whole != shown) percent.Value = Percentages[whole];
        shown = whole;
    }

    static readonly string[] Percentages = Enumerable.Range(0, 101).Select(i => i + "%").ToArray();
}
