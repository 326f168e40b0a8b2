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
    public Transform? Bars;
    /// <summary>The collider that holds the prince back while the gate is shut.</summary>
    public Collider? Blocker;
    /// <summary>The obstacle that keeps walkers' paths out of the gateway while it is shut.</summary>
    public NavObstacle? NavBlock;
    public float RaiseHeight = 3.4f;
    public float RaiseSeconds = 1.5f;
    public AudioSource? WinchSound;

    Vector3 closedAt;
    bool placed;
    float raised;

    /// <summary>How far up the bars are, 0 shut to 1 open.</summary>
    public float Openness => raised;

    protected override void Awake() => Remember();

    protected override void OnEnable()
    {
        Remember();
        if (Blocker != null) Blocker.Enabled = false;
        if (NavBlock != null) NavBlock.Enabled = false;
        WinchSound?.Play();
        Log.Info("The portcullis rises");
    }

    protected override void Update()
    {
        if (raised >= 1f) return;
        raised = RaiseSeconds > 0f ? MathF.Min(1f, raised + Clock.DeltaTime / RaiseSeconds) : 1f;
        if (Bars != null)
        {
            // Eased so the winch starts and stops gently.
            float eased = raised * raised * (3f - 2f * raised);
            Bars.LocalPosition = closedAt + new Vector3(0f, RaiseHeight * eased, 0f);
        }
        if (raised >= 1f) Log.Info("The portcullis is open");
    }

    void Remember()
    {
        if (placed || Bars == null) return;
        closedAt = Bars.LocalPosition;
        placed = true;
    }
}
