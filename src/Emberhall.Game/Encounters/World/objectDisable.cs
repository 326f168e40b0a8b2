using Emberhall.Engine;

namespace Emberhall.Game.Encounters.World;

/// <summary>
/// Makes a collider live for <see cref="_life"/> seconds after each activation of its object, then switches it off:
/// an object shown again and again (spikes that come out) touches things only in a short window each time.
/// Deactivated within the window, the collider stays on; the next activation starts a new window.
/// </summary>
public sealed class objectDisable : Behaviour, IValidatable
{
    public Collider? _objeccolider;
    public float _life = 0.1f;

    Action? endWindow;

    protected override void Awake() => endWindow = disableTime;

    protected override void OnEnable()
    {
        if (_objeccolider is null)
        {
            Log.Error($"{Name}: no collider is set to switch off.");
            return;
        }
        _objeccolider.Enabled = true;
        Invoke(endWindow!, _life);
    }

    /// <summary>Ends the window: the collider goes off.</summary>
    public void disableTime()
    {
        if (_objeccolider.Exists()) _objeccolider!.Enabled = false;
    }

    /// <summary>A window without the collider it opens does nothing, each time its object comes out.</summary>
    public void Validate(ValidationReport report)
    {
        if (!_objeccolider.Exists()) report.Add(this, "a collider window without its collider.");
    }
}
