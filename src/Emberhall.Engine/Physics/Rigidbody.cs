using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Emberhall.Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> applies its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, over the next fixed step.</summary>
    Force,
    /// <summary>An acceleration, over the next fixed step, whatever the mass.</summary>
    Acceleration,
    /// <summary>An instant change of momentum.</summary>
    Impulse,
    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>
/// A physics body. A dynamic body (the default) is simulated and drives its object's transform; a kinematic one
/// follows its transform and pushes dynamic bodies aside. The colliders on the same object are the body's shape.
/// Gravity is (0, -9.81, 0) unless <see cref="UseGravity"/> is off. Non-finite values are refused with a warning.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    enum SleepRequest { None, Sleep, Wake }

    float mass = 1f;
    float drag;
    float angularDrag = 0.05f;
    bool useGravity = true;
    bool isKinematic;
    Vector3 velocity;
    Vector3 angularVelocity;
    SleepRequest pending;

    /// <summary>The body in Jitter2 while enabled.</summary>
    internal JBody? Body;
    /// <summary>The body while disabled, kept for the next enable.</summary>
    internal JBody? IdleBody;
    internal bool Registered;
    internal int Id;
    internal Matrix4x4 SyncedMatrix;

    #region Settings

    /// <summary>Mass in kilograms; at least 0.0001.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value)) { Refuse(nameof(Mass)); return; }
            if (value < 1e-4f)
            {
                World.Log.Warning($"Mass of {value} for {Name} is too small; clamped to 0.0001.");
                value = 1e-4f;
            }
            mass = value;
            ApplyMass();
        }
    }

    /// <summary>Linear drag: velocity falls by the factor 1 / (1 + drag × dt) each step.</summary>
    public float Drag
    {
        get => drag;
        set { drag = float.IsFinite(value) ? MathF.Max(0f, value) : drag; ApplySettings(); }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = float.IsFinite(value) ? MathF.Max(0f, value) : angularDrag; ApplySettings(); }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; ApplySettings(); }
    }

    /// <summary>A kinematic body is not simulated: it follows its transform and is not moved by forces.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            if (!value && Body != null)
            {
                // Becoming dynamic again starts at rest, from where the transform is.
                velocity = Vector3.Zero;
                angularVelocity = Vector3.Zero;
            }
            isKinematic = value;
            ApplySettings();
        }
    }

    #endregion

    #region State

    /// <summary>World-space velocity in metres per second. Setting a non-zero velocity wakes the body.</summary>
    public Vector3 Velocity
    {
        get => Body != null && !isKinematic ? Body.Velocity.ToV() : velocity;
        set
        {
            if (!MathX.IsFinite(value)) { Refuse(nameof(Velocity)); return; }
            velocity = value;
            if (Body != null && !isKinematic)
            {
                Body.Velocity = value.ToJ();
                if (value != Vector3.Zero) WakeUp();
            }
        }
    }

    /// <summary>Angular velocity in radians per second about the world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null && !isKinematic ? Body.AngularVelocity.ToV() : angularVelocity;
        set
        {
            if (!MathX.IsFinite(value)) { Refuse(nameof(AngularVelocity)); return; }
            angularVelocity = value;
            if (Body != null && !isKinematic)
            {
                Body.AngularVelocity = value.ToJ();
                if (value != Vector3.Zero) WakeUp();
            }
        }
    }

    /// <summary>World position of the body; setting it moves the object there at once.</summary>
    public Vector3 Position
    {
        get => Body?.Position.ToV() ?? Transform.Position;
        set
        {
            if (!MathX.IsFinite(value)) { Refuse(nameof(Position)); return; }
            Transform.Position = value;
            if (Body != null)
            {
                Body.Position = value.ToJ();
                SyncedMatrix = Transform.LocalToWorldMatrix;
            }
        }
    }

    public Quaternion Rotation
    {
        get => Body != null ? Quaternion.Normalize(Body.Orientation.ToQ()) : Transform.Rotation;
        set
        {
            if (!MathX.IsFinite(value)) { Refuse(nameof(Rotation)); return; }
            Transform.Rotation = value;
            if (Body != null)
            {
                Body.Orientation = Transform.Rotation.ToJ();
                SyncedMatrix = Transform.LocalToWorldMatrix;
            }
        }
    }

    /// <summary>True while the body rests and costs no simulation time. Reads true at once after <see cref="Sleep"/>.</summary>
    public bool IsSleeping => pending switch
    {
        SleepRequest.Sleep => true,
        SleepRequest.Wake => false,
        _ => Body != null && !isKinematic && !Body.IsActive,
    };

    /// <summary>Puts the body to rest: its velocity becomes zero and it sleeps until something touches or wakes it.</summary>
    public void Sleep()
    {
        if (Body is null || isKinematic) return;
        Body.Velocity = default;
        Body.AngularVelocity = default;
        Body.SetActivationState(false);
        pending = SleepRequest.Sleep;
    }

    public void WakeUp()
    {
        if (Body is null || isKinematic) return;
        Body.SetActivationState(true);
        pending = SleepRequest.Wake;
    }

    /// <summary>Adds a force (or impulse, or velocity change) through the centre of mass; wakes the body.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!MathX.IsFinite(force)) { Refuse("force"); return; }
        if (Body is null || isKinematic) return;
        var f = force.ToJ();
        switch (mode)
        {
            case ForceMode.Force: Body.AddForce(in f, true); break;
            case ForceMode.Acceleration:
                f *= mass;
                Body.AddForce(in f, true);
                break;
            case ForceMode.Impulse:
                Body.Velocity = (Body.Velocity.ToV() + force / mass).ToJ();
                break;
            case ForceMode.VelocityChange:
                Body.Velocity = (Body.Velocity.ToV() + force).ToJ();
                break;
        }
        pending = SleepRequest.Wake;
        Body.SetActivationState(true);
    }

    #endregion

    #region Lifecycle

    /// <summary>Makes the rigidbody's body now, while the scene loads, for an object that first wakes in play.</summary>
    public void Prepare() => World.GetSystem<PhysicsSystem>().Prepare(this);

    protected internal override void Awake() => World.GetSystem<PhysicsSystem>().OwnersChanged();
    protected internal override void OnEnable() => World.GetSystem<PhysicsSystem>().Register(this);

    protected internal override void OnDisable()
    {
        if (World.TryGetSystem<PhysicsSystem>(out var physics)) physics.Unregister(this);
        pending = SleepRequest.None;
    }

    protected internal override void OnDestroy()
    {
        if (!World.TryGetSystem<PhysicsSystem>(out var physics)) return;
        physics.Release(this);
        physics.OwnersChanged();
    }

    #endregion

    #region Physics bookkeeping

    internal void ApplySettings()
    {
        if (Body is null) return;
        var wanted = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (Body.MotionType != wanted)
        {
            Body.MotionType = wanted;
            if (!isKinematic)
            {
                Body.Velocity = velocity.ToJ();
                Body.AngularVelocity = angularVelocity.ToJ();
            }
            else
            {
                Body.Velocity = default;
                Body.AngularVelocity = default;
            }
        }
        Body.AffectedByGravity = useGravity;
        float dt = World.Clock.FixedDeltaTime;
        Body.Damping = (drag * dt / (1f + drag * dt), angularDrag * dt / (1f + angularDrag * dt));
        if (!isKinematic) Body.SetActivationState(true);
    }

    internal void ApplyMass()
    {
        if (Body is null) return;
        try { Body.SetMassInertia(mass); }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            World.Log.Warning($"Mass of {Name} could not be set: {ex.Message}");
        }
    }

    internal void StepDone() => pending = SleepRequest.None;

    void Refuse(string what) => World.Log.Warning($"Ignored a non-finite {what} for {Name}.");

    #endregion
}
