using Emberhall.Engine;

namespace Emberhall.Game.Enemies;

/// <summary>
/// Keeps a creature's attack hitboxes (tag "EnemyHit") switched off except during the swing of an attack. The attack
/// clips carry the events "SwingStart" and "SwingEnd"; a swing cut short (a stagger playing "Hit", the death, the
/// creature going back to its pool) switches them off as well, so an idle or chasing creature never hurts.
/// </summary>
public sealed class EnemyHitboxSwitch : Behaviour
{
    public GameObject?[] Hitboxes = [];
    public Animator? Anim;

    string? swingState;

    /// <summary>True between a swing's start and its end.</summary>
    public bool IsLive => swingState != null;

    protected override void Awake()
    {
        if (Anim is null) Anim = GetComponent<Animator>();
        Switch(false);
    }

    /// <summary>Animation event: the blow begins; the hitboxes are live while the state that began it plays.</summary>
    public void SwingStart(AnimationEvent e)
    {
        swingState = e.StateName;
        Switch(true);
    }

    /// <summary>Animation event: the blow is over.</summary>
    public void SwingEnd()
    {
        swingState = null;
        Switch(false);
    }

    protected override void LateUpdate()
    {
        // A stagger or a death replaces the attack state before its end event: the swing ends with it.
        if (swingState is null) return;
        if (Anim is null || !Anim.IsActiveAndEnabled || Anim.GetCurrentState(0).Name != swingState) SwingEnd();
    }

    protected override void OnEnable() => SwingEnd();

    protected override void OnDisable() => SwingEnd();

    void Switch(bool on)
    {
        foreach (var box in Hitboxes)
            if (box != null && box.ActiveSelf != on) box.SetActive(on);
    }
}
