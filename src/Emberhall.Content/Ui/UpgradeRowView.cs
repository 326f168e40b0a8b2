using Emberhall.Engine;
using Emberhall.Game.Player;

namespace Emberhall.Content.Ui;

/// <summary>
/// Shows an upgrade row's weapon, labels and button only once the row holds a weapon (gained, or restored from a
/// save), a placeholder until then, and a "max" mark in place of the price at the row's highest level.
/// </summary>
public sealed class UpgradeRowView : Behaviour
{
    public weponupgradSlots? Row;
    public GameObject? Content;
    public GameObject? Placeholder;
    public GameObject? MaxMark;
    /// <summary>The price of the next upgrade, which has no meaning at the highest level.</summary>
    public GameObject? Price;

    bool shown, atMax;

    protected override void Start() => Apply(force: true);

    protected override void LateUpdate() => Apply(force: false);

    void Apply(bool force)
    {
        if (Row is null) return;
        bool held = !Row.IsFree;
        bool max = held && Row._CurrentLevel >= Row._MaxLevel;
        if (!force && held == shown && max == atMax) return;
        shown = held;
        atMax = max;
        Content?.SetActive(held);
        Placeholder?.SetActive(!held);
        MaxMark?.SetActive(max);
        Price?.SetActive(!max);
    }
}
