using Emberhall.Engine;

namespace Emberhall.Game.Enemies;

/// <summary>
/// Shows a creature's warning effect while one of its attack states plays (states whose names begin with
/// <see cref="_statePrefix"/>), whatever AI chose the attack, and hides it the moment the state gives way (the
/// blow's end, a stagger, the death, the pool taking the creature back).
/// </summary>
public sealed class AttackTelegraph : Behaviour
{
    public Animator? _anim;
    public GameObject? _effect;
    public string _statePrefix = "Attack";

    protected override void Awake()
    {
        if (_anim is null) _anim = GetComponent<Animator>();
    }

    protected override void OnDisable() => Show(false);

    // After the animators: the state played this frame is current by then.
    protected override void LateUpdate()
    {
        bool attacking = _anim != null && _anim.IsActiveAndEnabled &&
            _anim.GetCurrentState(0).Name.StartsWith(_statePrefix, StringComparison.Ordinal);
        Show(attacking);
    }

    void Show(bool on)
    {
        if (_effect != null && _effect.ActiveSelf != on) _effect.SetActive(on);
    }
}
