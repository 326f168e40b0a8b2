using System.Globalization;
using System.Numerics;
using Emberhall.Engine;
using Emberhall.Game.Enemies;

namespace Emberhall.Game.Player;

/// <summary>
/// The prince's melee: a three-step combo whose every step lunges forward, a dodge roll along the facing, the
/// weapon trail and slash sound timed by the attack clips' events, and the two kinds of skill action the skill
/// slots start. <see cref="ThirdPersonController"/> hands the frame to <see cref="HandleAttackMovement"/> while an
/// attack or a dodge runs, and otherwise asks for <see cref="StartDodge"/> then <see cref="DoAttack"/>.
/// </summary>
public sealed class PlayerCombat : Behaviour
{
    // Attack settings
    public string attackName = "Attack";
    public float attackMoveDistance = 1f;
    public float attackMoveDuration = 0.2f;
    public float attackCooldown = 0.5f;
    public float attackResetTime = 1.2f;

    // Effects and audio
    public GameObject? effect;
    public AudioClip? slashAudio;
    public AudioClip? DhogeAudio;
    public AudioSource? audioSource;

    // References
    public Animator? playerAnim;
    public CharacterInputs? _Input;
    public CharacterController? controller;

    public float timeSinceAttack;
    public int currentAttack;
    public bool isAttacking;
    public Vector3 startPosition;
    public Vector3 targetPosition;
    public float attackStartTime;

    public float dodgeDistance = 3f;
    public float dodgeDuration = 0.3f;
    public float dodgeStartTime;
    public bool isDodging;
    public Vector3 dodgeDirection;

    public Inventory? _playerionventory;

    /// <summary>
    /// Ground of the current dodge already covered. The dodge moves by what its elapsed share of
    /// <see cref="dodgeDistance"/> still lacks, so it covers the full distance at any frame rate.
    /// </summary>
    float dodgeCovered;

    WarnOnce noController;
    WarnOnce noAudioSource;

    // PERF: the three state names of every weapon the prince can equip (its name is the prefix), made at load, so
    // that the first swing of each in play makes none; the current weapon's are looked up when equipping changes it.
    readonly Dictionary<string, string[]> stateNamesByPrefix = new(StringComparer.Ordinal);
    string[] stateNames = [];
    string? stateNamesPrefix;

    protected override void Start()
    {
        StateNamesOf(attackName);
        if (_playerionventory != null)
            foreach (var item in _playerionventory._Items)
                if (item.Exists() && item!._itemName is { Length: > 0 } name) StateNamesOf(name);
    }

    string[] StateNamesOf(string prefix)
    {
        if (stateNamesByPrefix.TryGetValue(prefix, out var names)) return names;
        names = new string[3];
        for (int i = 0; i < 3; i++) names[i] = string.Format(CultureInfo.InvariantCulture, "{0}{1}", prefix, i + 1);
        stateNamesByPrefix[prefix] = names;
        return names;
    }

    protected override void Update()
    {
        timeSinceAttack += Clock.DeltaTime;
        if (isDodging) HandleDodgeMovement();
    }

    public void DoAttack()
    {
        if (_playerionventory == null || !_playerionventory._currentEquipped.Exists()) return;
        if (_Input == null || !_Input.attack) return;
        if (timeSinceAttack < attackCooldown) return;
        if (isAttacking) return;
        StartAttack();
        _Input.attack = false;
    }

    public void StartAttack()
    {
        isAttacking = true;
        currentAttack++;
        if (currentAttack > 3 || timeSinceAttack >= attackResetTime) currentAttack = 1;

        if (playerAnim != null)
        {
            playerAnim.Play(StateName(currentAttack));
            playerAnim.ApplyRootMotion = false;
        }

        startPosition = Transform.Position;
        targetPosition = startPosition + Facing() * attackMoveDistance;
        attackStartTime = Clock.Time;
        timeSinceAttack = 0f;
    }

    public void HandleAttackMovement()
    {
        float t = (Clock.Time - attackStartTime) / attackMoveDuration;
        if (t < 1f)
        {
            t = MathX.Clamp01(t);
            var desired = startPosition + (targetPosition - startPosition) * t;
            Move(LungeStep(desired));
        }
        else if (isAttacking)
        {
            // The frame that passes the end takes the lunge onto its end point, so a step covers
            // attackMoveDistance at any frame rate, and stands there. A dodge under way moves on by itself.
            isAttacking = false;
            if (!isDodging)
            {
                Move(LungeStep(targetPosition));
                ComeToRest();
            }
        }
    }

    public void ResetAttack()
    {
        if (isAttacking && !isDodging) ComeToRest();
        isAttacking = false;
    }

    public void ActivateTrail()
    {
        if (effect != null) effect.SetActive(true);
        if (audioSource != null && slashAudio != null)
        {
            audioSource.Pitch = Rng.Range(0.8f, 1.1f);
            audioSource.PlayOneShot(slashAudio);
        }
    }

    public void DeactivateTrail()
    {
        if (effect != null) effect.SetActive(false);
    }

    public void StartDodge()
    {
        if (_Input == null || !_Input.roll || isDodging) return;
        isDodging = true;
        dodgeStartTime = Clock.Time;
        dodgeCovered = 0f;
        var facing = Transform.Forward;
        dodgeDirection = facing.Length() > 0.00001f ? Vector3.Normalize(facing) : Vector3.Zero;
        playerAnim?.Play("Dodge");
        if (audioSource != null)
        {
            audioSource.Pitch = Rng.Range(1.1f, 1.2f);
            audioSource.PlayOneShot(DhogeAudio);
        }
        else if (noAudioSource.First())
            Log.Error($"{Name}: PlayerCombat has no audio source; the dodge rolls without its sound.");
        _Input.roll = false;
    }

    public void HandleDodgeMovement()
    {
        float t = dodgeDuration > 0f ? (Clock.Time - dodgeStartTime) / dodgeDuration : 1f;
        // The step is what the elapsed share of the distance still lacks; the frame that passes the end
        // takes the remainder, so a dodge covers dodgeDistance at 30, 60 or 144 frames a second.
        float due = dodgeDistance * MathX.Clamp01(t);
        float step = due - dodgeCovered;
        if (step != 0f)
        {
            Move(dodgeDirection * step);
            dodgeCovered = due;
        }
        if (t >= 1f)
        {
            isDodging = false;
            if (!isAttacking) ComeToRest();
        }
    }

    public void swordskill(string _animName, GameObject? _skillobject, float _todeactive)
    {
        playerAnim?.Play(_animName);
        if (_Input != null) _Input.Enabled = false;
        _skillobject?.SetActive(true);
        Deactive(_skillobject, _todeactive);
    }

    /// <summary>After <paramref name="_todeactive"/> seconds the skill's object goes and the prince's input comes back.</summary>
    public void Deactive(GameObject? _skillObject, float _todeactive)
    {
        SkillEnd? free = null;
        foreach (var e in skillEnds)
            if (!e.Pending) { free = e; break; }
        if (free is null) skillEnds.Add(free = new SkillEnd(this));
        free.After(_skillObject, _todeactive);
    }

    // PERF: the end of each skill under way is a pooled delayed call with its delegate made once, used again for the
    // next skill, instead of a routine per use (two skills can run at once: the cutters outlast a slash); both are made
    // with the prince, so his first skills in play make neither.
    readonly List<SkillEnd> skillEnds;

    public PlayerCombat() => skillEnds = new(2) { new SkillEnd(this), new SkillEnd(this) };

    // Room for both ends' calls is made with the prince too.
    protected override int ScheduledOnAdd => 2;

    // Switched off, the pending ends went with the behaviour's calls.
    protected override void OnDisable()
    {
        foreach (var e in skillEnds) e.Pending = false;
    }

    sealed class SkillEnd
    {
        readonly PlayerCombat combat;
        readonly Action end;
        GameObject? skill;

        public SkillEnd(PlayerCombat combat)
        {
            this.combat = combat;
            end = End;
        }

        public bool Pending;

        public void After(GameObject? skillObject, float seconds)
        {
            if (!combat.IsActiveAndEnabled)
            {
                combat.GameObject.World.Log.Warning($"Routine not started: {combat} is inactive or disabled.");
                return;
            }
            skill = skillObject;
            Pending = true;
            combat.Invoke(end, seconds);
        }

        void End()
        {
            Pending = false;
            var s = skill;
            skill = null;
            if (s.Exists()) s!.SetActive(false);
            if (combat._Input != null) combat._Input.Enabled = true;
        }
    }

    public void MagicSkill() => playerAnim?.Play("Stump");

    string StateName(int step)
    {
        if (stateNamesPrefix != attackName)
        {
            stateNames = StateNamesOf(attackName ?? "");
            stateNamesPrefix = attackName;
        }
        return stateNames[step - 1];
    }

    Vector3 Facing()
    {
        var f = Transform.Forward;
        return f.Length() > 0.00001f ? Vector3.Normalize(f) : Vector3.Zero;
    }

    // PERF: filled and emptied by every lunge step, never grown once warm.
    // Room for a crowd: a guard yard's creatures, with their hitboxes and zones, are well over sixteen colliders.
    readonly List<Collider> nearBodies = new(NearBodiesRoom);
    const int NearBodiesRoom = 64;

    /// <summary>Farthest a creature's body reaches from its centre that a lunge step looks for.</summary>
    const float BodyLookout = 1.5f;

    /// <summary>
    /// The displacement of one lunge step toward <paramref name="desired"/>, cut short where it would carry the prince
    /// into a creature's body. A body (the collider its health takes the sword's hits on) is a trigger, which the
    /// mover passes, so without this a combo walks him straight through a crowd. Only the forward part is cut: he
    /// stops against the body he lunges at and slides on past one he only grazes.
    /// </summary>
    Vector3 LungeStep(Vector3 desired)
    {
        var pos = Transform.Position;
        var move = desired - pos;
        var flat = new Vector3(move.X, 0f, move.Z);
        float len = flat.Length();
        if (len < 1e-6f || controller == null) return move;
        var dir = flat / len;
        var own = controller.Bounds;
        float ownRadius = MathF.Max(own.Extents.X, own.Extents.Z);
        float allowed = len;
        Physics.OverlapSphere(own.Center, ownRadius + len + BodyLookout, nearBodies, Physics.AllLayers, includeTriggers: true);
        for (int i = 0; i < nearBodies.Count; i++)
        {
            var c = nearBodies[i];
            if (c.GetComponent<HitReceiver>() is null) continue;
            var b = c.Bounds;
            // Above his head or below his feet (a jump over a body): not in the way.
            if (b.Center.Y + b.Extents.Y < own.Center.Y - own.Extents.Y || b.Center.Y - b.Extents.Y > own.Center.Y + own.Extents.Y) continue;
            float reach = MathF.Max(b.Extents.X, b.Extents.Z) + ownRadius;
            float wx = b.Center.X - pos.X, wz = b.Center.Z - pos.Z;
            float ahead = wx * dir.X + wz * dir.Z;
            if (ahead <= 0f) continue; // behind or level with him: the lunge takes him away from it
            // First touch along the step: the nearer root of |w - dir·s| = reach; none when the line passes clear.
            float disc = ahead * ahead - (wx * wx + wz * wz) + reach * reach;
            if (disc <= 0f) continue;
            allowed = MathF.Min(allowed, MathF.Max(0f, ahead - MathF.Sqrt(disc)));
        }
        nearBodies.Clear();
        return allowed < len ? move - dir * (len - allowed) : move;
    }

    /// <summary>
    /// Ends a lunge or a roll standing: locomotion takes the mover's last velocity as its starting speed, and the
    /// speed of a combat move carried on would slide the prince on by a distance that grows with the frame rate.
    /// A still move leaves the mover's velocity at zero.
    /// </summary>
    void ComeToRest() => Move(Vector3.Zero);

    void Move(Vector3 displacement)
    {
        if (controller != null) { controller.Move(displacement); return; }
        if (noController.First())
            Log.Error($"{Name}: PlayerCombat has no character controller; the lunge and dodge cannot move the player.");
    }
}
