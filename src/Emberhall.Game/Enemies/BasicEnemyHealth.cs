using System.Numerics;
using Emberhall.Engine;

namespace Emberhall.Game.Enemies;

/// <summary>
/// A self-contained health for simple creatures: a float damage range, a hit particle, its own hurt sound and a
/// knock-back away from the blow. It is destroyed when its health runs out; no numbers, loot or death callback.
/// </summary>
public sealed class BasicEnemyHealth : Behaviour
{
    public float _maxHealth;
    public float _currentHealth;
    public float _range1;
    public float _range2;
    public ObjectTemplate? _Hiparticale;
    public float _particlelife = 5f;
    public AudioClip? hitsound;
    public AudioSource? _hitaudiosource;
    public float _cantakedamgaeagain;
    public float knockbackForce = 2f;
    public NavAgent? _agent;
    public Animator? _animator;
    public bool _takedamage = true;

    protected override void Start()
    {
        _currentHealth = _maxHealth;
        _animator = GetComponent<Animator>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(HitTags.Hit)) return;
        Vector3 hitPoint = other.ClosestPoint(Transform.Position);
        if (!_takedamage) return;
        TakeDamage(hitPoint);
        _takedamage = false;
        StartRoutine(cantakedamage());
    }

    RoutineSteps cantakedamage() => locks.Take();

    // PERF: the damage lock is kept steps, one for each lock running at once, so a hit makes no iterator.
    readonly RoutineStepsPool<DamageLock> locks;

    public BasicEnemyHealth() => locks = new RoutineStepsPool<DamageLock>(() => new DamageLock(this));

    sealed class DamageLock(BasicEnemyHealth health) : RoutineSteps
    {
        protected override bool Step(out object? wait)
        {
            if (At++ == 0)
            {
                wait = Wait.Seconds(health._cantakedamgaeagain);
                return true;
            }
            health._takedamage = true;
            wait = null;
            return false;
        }
    }

    public void TakeDamage(Vector3 hitPosition)
    {
        float damage = Rng.Range(_range1, _range2);
        _currentHealth -= damage;
        _animator?.Play("Hit1");
        if (_Hiparticale != null)
        {
            var particle = Templates.Instantiate(_Hiparticale, hitPosition, Quaternion.Identity);
            Destroy(particle, _particlelife);
        }
        if (_hitaudiosource != null)
        {
            _hitaudiosource.Pitch = Rng.Range(0.8f, 1.1f);
            _hitaudiosource.PlayOneShot(hitsound);
        }
        Vector3 away = MathX.NormalizedOrZero(Transform.Position - hitPosition);
        // The agent would pull the body back onto its path, so it lets go for the push.
        if (_agent != null) _agent.Enabled = false;
        Transform.Position += new Vector3(away.X, 0f, away.Z) * knockbackForce;
        if (_agent != null) _agent.Enabled = true;
    }

    protected override void Update()
    {
        if (_currentHealth <= 0f) Destroy(GameObject);
    }
}
