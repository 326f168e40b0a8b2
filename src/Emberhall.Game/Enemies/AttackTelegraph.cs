using Emberhall.Engine;

namespace Emberhall.Game.Enemies;

/// <summary>
/// Shows a creature's warning effect while one of its attack states plays (states whose names begin with
/// <see cref="StatePrefix"/>), whatever AI chose the attack, and hides it the moment the state gives way (the
/// blow's end, a stagger, the death, the pool taking the creature back).
/// </summary>
public sealed class AttackTelegraph : Behaviour, IValidatable
{
    public Animator? Anim;
    public GameObject? Effect;
    public string StatePrefix = "Attack";

    protected override void Awake()
    {
        if (Anim is null) Anim = GetComponent<Animator>();
    }

    protected override void OnDisable() => Show(false);

    // After the animators: the state played this frame is current by then.
    protected override void LateUpdate()
    {
        bool attacking = Anim != null && Anim.IsActiveAndEnabled &&
            Anim.GetCurrentState(0).Name.StartsWith(StatePrefix, StringComparison.Ordinal);
        Show(attacking);
    }

    void Show(bool on)
    {
        if (Effect != null && Effect.ActiveSelf != on) Effect.SetActive(on);
    }

    public void Validate(ValidationReport report)
    {
        if (Effect is null) report.Add(this, "an attack telegraph without its effect.");
    }
}
