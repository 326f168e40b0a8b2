/*
 * Turns the input state, ground contact and camera heading into one character-controller move per
 * free frame. Start gathers the components, animator hashes and timers that Update relies on.
 * Within a frame the order matters: the ground check sets Grounded, the jump step reads it and
 * leaves _verticalVelocity, Move combines that with the walking speed, and the fall check then
 * tests the resulting height. These steps share their state through fields, so speed, heading and
 * timers carry over between frames. The footstep and landing handlers stand apart from this chain
 * and run on animation events.
 */
using System.Numerics;
using Emberhall.Engine;

namespace Emberhall.Game.Player;

/// <summary>
/// The prince's per-frame driver. While an attack or a dodge runs it hands the frame to
/// <see cref="PlayerCombat"/>; otherwise it checks the ground, jumps and falls, walks and turns relative to the
/// camera's heading through the character mover, then lets combat start a dodge or an attack. A smoke trail shows
/// while the prince moves; footstep and landing events play sounds.
/// </summary>
public sealed class ThirdPersonController : Behaviour
{
    public float MoveSpeed = 2.0f;
    public float SprintSpeed = 5.335f;
    public float RotationSmoothTime = 0.12f;
    public float SpeedChangeRate = 10f;
    public AudioClip? LandingAudioClip;
    public AudioClip?[] FootstepAudioClips = [];
    public float FootstepAudioVolume = 0.5f;
    public float JumpHeight = 1.2f;
    /// <summary>
    /// Must stay negative: the jump speed takes the square root of JumpHeight * -2 * Gravity, which
    /// is NaN for a positive value.
    /// </summary>
    public float Gravity = -15f;
    public float JumpTimeout = 0.5f;
    public float FallTimeout = 0.15f;
    public bool Grounded = true;
    /// <summary>
    /// Subtracted from the height, so a negative value raises the test sphere: at -0.14 its centre
    /// is 0.14 above the prince's position and, with radius 0.28, it reaches 0.14 below it.
    /// </summary>
    public float GroundedOffset = -0.14f;
    public float GroundedRadius = 0.28f;
    public LayerMask GroundLayers = LayerMask.Everything;
    public GameObject? smoketrail;

    public float _speed;
    public float _animationBlend;
    public float _targetRotation;
    public float _rotationVelocity;
    public float _verticalVelocity;
    /// <summary>
    /// A positive size, used as a limit in both directions. With Gravity at -15, a fall from rest
    /// reaches 53 after about 3.5 seconds.
    /// </summary>
    public float _terminalVelocity = 53f;
    public float _jumpTimeoutDelta;
    public float _fallTimeoutDelta;

    public Animator? _animator;
    public CharacterController? _controller;
    public CharacterInputs? _input;
    public GameObject? _mainCamera;
    public PlayerCombat? _Combat;

    /// <summary>
    /// Height below which the prince has left the level: he is put back where he last stood on ground
    /// rather than falling for ever.
    /// </summary>
    public float FallLimitHeight = -30f;

    /// <summary>Where the ground check last found ground in a free frame.</summary>
    public Vector3 LastSafeGround;

    PlayerInput? _playerInput;
    WarnOnce missingParts;

    int _animIDSpeed;
    int _animIDGrounded;
    int _animIDJump;
    int _animIDFreeFall;
    int _animIDMotionSpeed;

    protected override void Awake()
    {
        if (_mainCamera == null) _mainCamera = GameObject.FindWithTag("MainCamera");
    }

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        _controller = GetComponent<CharacterController>();
        _input = GetComponent<CharacterInputs>();
        _playerInput = GetComponent<PlayerInput>();
        _Combat = GetComponent<PlayerCombat>();

        // These names have to match the animator's parameters exactly, since a hash is all that
        // the later calls pass.
        _animIDSpeed = Animator.StringToHash("Speed");
        _animIDGrounded = Animator.StringToHash("Grounded");
        _animIDJump = Animator.StringToHash("Jump");
        _animIDFreeFall = Animator.StringToHash("FreeFall");
        _animIDMotionSpeed = Animator.StringToHash("MotionSpeed");

        _jumpTimeoutDelta = JumpTimeout;
        _fallTimeoutDelta = FallTimeout;
        // Gives the fall check a place to return to even if the prince has not yet touched ground.
        LastSafeGround = Transform.Position;

        // The camera may have been made after the prince.
        if (_mainCamera == null) _mainCamera = GameObject.FindWithTag("MainCamera");
        if (_mainCamera == null)
            Log.Warning($"{Name}: no camera tagged \"MainCamera\"; the prince moves relative to the world's axes.");
    }

    protected override void Update()
    {
        // Fetched again each frame, so an animator swapped during play is picked up; it may be
        // null, and the animator calls below allow for that.
        _animator = GetComponent<Animator>();
        if (_Combat == null || _input == null || _controller == null)
        {
            if (missingParts.First())
                Log.Error($"{Name}: ThirdPersonController needs PlayerCombat, CharacterInputs and a CharacterController on its object; it stays still.");
            return;
        }

        // On these frames the steps below are skipped, so Grounded, the timers, _verticalVelocity
        // and LastSafeGround keep their values until the prince is free again.
        if (_Combat.isAttacking || _Combat.isDodging)
        {
            _Combat.HandleAttackMovement();
            return;
        }

        GroundedCheck();
        JumpAndGravity();
        Move();
        ReturnFromFall();
        // Comes after the walk, so isDodging or isAttacking raised here diverts the movement only
        // from the next frame's test.
        _Combat.StartDodge();
        _Combat.DoAttack();
    }

    void GroundedCheck()
    {
        var p = Transform.Position;
        var centre = new Vector3(p.X, p.Y - GroundedOffset, p.Z);
        Grounded = Physics.CheckSphere(centre, GroundedRadius, GroundLayers, includeTriggers: false);
        if (Grounded) LastSafeGround = p;
        _animator?.SetBool(_animIDGrounded, Grounded);
    }

    void JumpAndGravity()
    {
        float dt = Clock.DeltaTime;
        if (Grounded)
        {
            _fallTimeoutDelta = FallTimeout;
            if (_animator != null)
            {
                _animator.SetBool(_animIDJump, false);
                _animator.SetBool(_animIDFreeFall, false);
            }
            // Keeps a small downward speed on the ground instead of letting gravity build up
            // there; a rising speed is left alone, so a jump that still touches the ground is not
            // cut short.
            if (_verticalVelocity < 0f) _verticalVelocity = -2f;
            if (_input!.jump && _jumpTimeoutDelta <= 0f)
            {
                // Launch speed that just reaches JumpHeight, from v² = 2gh: 1.2 * -2 * -15 = 36,
                // so 6 units per second.
                _verticalVelocity = MathF.Sqrt(JumpHeight * -2f * Gravity);
                _animator?.SetBool(_animIDJump, true);
            }
            // Runs down only on the ground and is refilled in the air, so JumpTimeout is a wait
            // after landing. It stops just below zero, which the jump test accepts.
            if (_jumpTimeoutDelta >= 0f) _jumpTimeoutDelta -= dt;
        }
        else
        {
            _jumpTimeoutDelta = JumpTimeout;
            // The free-fall animation waits for FallTimeout, so a brief loss of ground, as on a
            // step down, does not start it.
            if (_fallTimeoutDelta >= 0f) _fallTimeoutDelta -= dt;
            else _animator?.SetBool(_animIDFreeFall, true);
            // Drops a press made in the air, which would otherwise still be set on landing and
            // fire once the wait ends.
            _input!.jump = false;
        }

        if (_verticalVelocity < _terminalVelocity) _verticalVelocity += Gravity * dt;
        // The check above lets a fall speed up for ever; the terminal speed bounds it downward as well.
        if (_verticalVelocity < -_terminalVelocity) _verticalVelocity = -_terminalVelocity;
    }

    void Move()
    {
        float dt = Clock.DeltaTime;
        var input = _input!;
        var v = _controller!.Velocity;
        if (smoketrail != null)
        {
            bool moving = v.Length() > 0f;
            if (smoketrail.ActiveSelf != moving) smoketrail.SetActive(moving);
        }

        bool noInput = input.move.LengthSquared() < 1e-10f;
        float targetSpeed = noInput ? 0f : input.sprint ? SprintSpeed : MoveSpeed;
        // Starts from the controller's reported speed, not the last _speed, so a prince held by a
        // wall has to build up speed again.
        float currentSpeed = new Vector3(v.X, 0f, v.Z).Length();
        float inputMagnitude = input.analogMovement ? input.move.Length() : 1f;
        // Clamped so that a long frame reaches the target without overshooting. At 60 frames a
        // second the rate is about 0.17, taking a standing prince to about 0.33 of a target of 2
        // in the first frame.
        float rate = MathX.Clamp01(dt * SpeedChangeRate);

        if (currentSpeed < targetSpeed - 0.1f || currentSpeed > targetSpeed + 0.1f)
        {
            _speed = currentSpeed + (targetSpeed * inputMagnitude - currentSpeed) * rate;
            _speed = MathF.Round(_speed * 1000f, MidpointRounding.ToEven) / 1000f;
        }
        else
        {
            _speed = targetSpeed;
        }

        _animationBlend += (targetSpeed - _animationBlend) * rate;
        if (_animationBlend < 0.01f) _animationBlend = 0f;

        var raw = new Vector3(input.move.X, 0f, input.move.Y);
        var inputDirection = raw.Length() > 0.00001f ? Vector3.Normalize(raw) : Vector3.Zero;

        if (!noInput)
        {
            float cameraYaw = _mainCamera != null ? _mainCamera.Transform.EulerAngles.Y : 0f;
            // Degrees clockwise from forward, plus the camera's yaw: a stick pushed right gives
            // 90, and with the camera at 90 the heading is 180. Without input the last heading
            // stays, so the prince slows down along it.
            _targetRotation = MathF.Atan2(inputDirection.X, inputDirection.Z) * MathX.Rad2Deg + cameraYaw;
            float y = Transform.EulerAngles.Y;
            float turned = MathX.SmoothDampAngle(y, _targetRotation, ref _rotationVelocity, RotationSmoothTime, dt);
            Transform.Rotation = MathX.FromEuler(0f, turned, 0f);
        }

        // Movement follows the target heading at once, while the body turns towards it over
        // RotationSmoothTime.
        var targetDirection = Vector3.Transform(MathX.Forward, MathX.FromEuler(0f, _targetRotation, 0f));
        _controller.Move(targetDirection * (_speed * dt) + new Vector3(0f, _verticalVelocity * dt, 0f));

        if (_animator != null)
        {
            _animator.SetFloat(_animIDSpeed, _animationBlend);
            _animator.SetFloat(_animIDMotionSpeed, inputMagnitude);
        }
    }

    /// <summary>A prince below the level is put back on the last ground he stood on, at rest.</summary>
    void ReturnFromFall()
    {
        var p = Transform.Position;
        // Only height is tested, so FallLimitHeight has to lie below all walkable ground.
        if (p.Y >= FallLimitHeight) return;
        Transform.Position = LastSafeGround;
        // Without this the speed gathered in the fall would carry on from the restored position.
        _verticalVelocity = 0f;
        _fallTimeoutDelta = FallTimeout;
        Log.Warning($"{Name} fell out of the level and was returned to safe ground at ({LastSafeGround.X:0.##}, {LastSafeGround.Y:0.##}, {LastSafeGround.Z:0.##}).");
    }

    public void OnFootstep(AnimationEvent animationEvent)
    {
        // While clips blend, only an event whose clip weighs more than half sounds, which keeps
        // blended walk and run clips from doubling the steps. The length test guards the random
        // pick against an empty array.
        if (animationEvent.Weight <= 0.5f || FootstepAudioClips.Length == 0) return;
        var clip = FootstepAudioClips[Rng.Range(0, FootstepAudioClips.Length)];
        Audio.PlayClipAtPoint(clip, CapsuleCentre(), FootstepAudioVolume);
    }

    public void OnLand(AnimationEvent animationEvent)
    {
        if (animationEvent.Weight <= 0.5f) return;
        Audio.PlayClipAtPoint(LandingAudioClip, CapsuleCentre(), FootstepAudioVolume);
    }

    Vector3 CapsuleCentre() =>
        _controller != null ? Transform.TransformPoint(_controller.Center) : Transform.Position;
}
