using Emberhall.Engine;
using Emberhall.Game.Player.Interactables;

namespace Emberhall.Game.Enemies.Traps;

/// <summary>
/// A plate that guards a chest: the prince stepping on it brings the spikes out and snaps the chest's lid open, with
/// no reward. It fires on every entry; once out, the spikes stay out and the lid stays open. The spikes hurt only
/// through their own "EnemyHit" hitbox.
/// </summary>
public sealed class spikeTrap : Behaviour, IValidatable
{
    public Chest? _chest;
    public GameObject? _spike;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(HitTags.Player)) return;
        if (_spike.Exists()) _spike!.SetActive(true);
        if (_chest.Exists()) _chest!.Openchest();
    }

    /// <summary>A plate without its spikes, or without a trigger on its own object to step into, never bites.</summary>
    public void Validate(ValidationReport report)
    {
        if (!_spike.Exists()) report.Add(this, "a spike trap without its spikes.");
        foreach (var c in GameObject.Components)
            if (c is Collider { IsTrigger: true }) return;
        report.Add(this, "a spike trap without a trigger collider to step into.");
    }
}
