using System.Numerics;
using Emberhall.Engine;

namespace Emberhall.Game.Encounters.World;

/// <summary>
/// A gate's iron bars. Left disabled in the level; enabling it (a key checker's unlocked component) lets the way
/// through at once and winds the bars up into the gatehouse over a moment.
/// </summary>
public sealed class Portcullis : Behaviour
{
    /// <summary>The bars that rise; their start height is where they rest closed.</summary>
    public Transform? _bars;
    /// <summary>The collider that holds the prince back while the gate is shut.</summary>
    public Collider? _blocker;
    /// <summary>The obstacle that keeps walkers' paths out of the gateway while it is shut.</summary>
    public NavObstacle? _navBlock;
    public float _raiseHeight = 3.4f;
    public float _raiseSeconds = 1.5f;
    public AudioSource? _winchSound;

    Vector3 closedAt;
    bool placed;
    float raised;

    /// <summary>How far up the bars are, 0 shut to 1 open.</summary>
    public float Openness => raised;

    protected override void Awake() => Remember();

    protected override void OnEnable()
    {
        Remember();
        if (_blocker != null) _blocker.Enabled = false;
        if (_navBlock != null) _navBlock.Enabled = false;
        _winchSound?.Play();
        Log.Info("The portcullis rises");
    }

    protected override void Update()
    {
        if (raised >= 1f) return;
        raised = _raiseSeconds > 0f ? MathF.Min(1f, raised + Clock.DeltaTime / _raiseSeconds) : 1f;
        if (_bars != null)
        {
            // Eased so the winch starts and stops gently.
            float eased = raised * raised * (3f - 2f * raised);
            _bars.LocalPosition = closedAt + new Vector3(0f, _raiseHeight * eased, 0f);
        }
        if (raised >= 1f) Log.Info("The portcullis is open");
    }

    void Remember()
    {
        if (placed || _bars == null) return;
        closedAt = _bars.LocalPosition;
        placed = true;
    }
}
