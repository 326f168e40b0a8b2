using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Emberhall.Engine;

/// <summary>Which sides a <see cref="CharacterController.Move"/> touched something.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>
/// The character mover: an upright capsule moved by <see cref="Move"/> with collide-and-slide against solid
/// colliders. It climbs steps up to <see cref="StepOffset"/> and walks up slopes up to <see cref="SlopeLimit"/>
/// degrees; steeper surfaces are walls. It treats dynamic bodies as obstacles and never pushes them, and sweeps
/// the whole displacement, so no speed carries it through a wall. Its capsule stays upright whatever the
/// object's rotation; the radius follows the larger horizontal scale, the height the vertical one.
/// </summary>
public sealed class CharacterController : Collider
{
    float radius = 0.5f;
    float height = 2f;
    float skinWidth = 0.08f;
    float stepOffset = 0.3f;
    float slopeLimit = 45f;
    bool warnedDisabled;

    public CharacterController() => base.Center = new Vector3(0f, 1f, 0f);

    public float Radius
    {
        get => radius;
        set { radius = CheckSize(value, radius, nameof(Radius)); ShapeChanged(); }
    }

    /// <summary>Total height including both caps; never shorter than the diameter.</summary>
    public float Height
    {
        get => height;
        set { height = CheckSize(value, height, nameof(Height)); ShapeChanged(); }
    }

    /// <summary>Designer value kept for content; the mover itself keeps a fixed 1 cm gap to what it touches.</summary>
    public float SkinWidth
    {
        get => skinWidth;
        set => skinWidth = float.IsFinite(value) ? MathX.Clamp(value, 0.0001f, 1f) : skinWidth;
    }

    /// <summary>Highest ledge the mover steps onto while walking.</summary>
    public float StepOffset
    {
        get => stepOffset;
        set => stepOffset = float.IsFinite(value) ? MathF.Max(0f, value) : stepOffset;
    }

    /// <summary>Steepest walkable slope in degrees.</summary>
    public float SlopeLimit
    {
        get => slopeLimit;
        set => slopeLimit = float.IsFinite(value) ? MathX.Clamp(value, 0f, 90f) : slopeLimit;
    }

    /// <summary>Displacement of the last <see cref="Move"/> divided by its frame time.</summary>
    public Vector3 Velocity { get; internal set; }

    /// <summary>The last move ended standing on walkable ground.</summary>
    public bool IsGrounded { get; internal set; }

    public CollisionFlags CollisionFlags { get; internal set; }

    /// <summary>A character mover is always solid.</summary>
    public override bool IsTrigger
    {
        get => false;
        set
        {
            if (value) LogWarning($"{Name}: a character controller cannot be a trigger.");
        }
    }

    /// <summary>
    /// Moves by <paramref name="displacement"/> (world units), sliding along what it meets. A non-finite
    /// displacement is refused with a warning and the mover stays where it was.
    /// </summary>
    public CollisionFlags Move(Vector3 displacement)
    {
        if (!MathX.IsFinite(displacement)) { Refuse("displacement"); return CollisionFlags.None; }
        if (!Registered)
        {
            if (!warnedDisabled) LogWarning($"{Name}: Move called on a disabled or inactive character controller.");
            warnedDisabled = true;
            return CollisionFlags.None;
        }
        return System!.MoveCharacter(this, displacement);
    }

    #region Shape

    internal override bool Upright => true;

    internal (float Radius, float HalfSegment) WorldDimensions(Vector3 s)
    {
        float r = radius * MathF.Max(Abs(s.X), Abs(s.Z));
        float h = MathF.Max(height * Abs(s.Y), 2f * r);
        return (r, (h - 2f * r) * 0.5f);
    }

    public override Bounds Bounds
    {
        get
        {
            var (r, half) = WorldDimensions(Transform.LossyScale);
            return new Bounds(WorldCenter, new Vector3(r, r + half, r));
        }
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var (r, half) = WorldDimensions(Transform.LossyScale);
        var c = WorldCenter;
        var onSegment = CapsuleCollider.ClosestOnSegment(c - new Vector3(0, half, 0), c + new Vector3(0, half, 0), point);
        var d = point - onSegment;
        return d.LengthSquared() <= r * r ? point : onSegment + Vector3.Normalize(d) * r;
    }

    internal override RigidBodyShape CreateInnerShape(Vector3 lossyScale) => CapsuleCollider.CreateCapsule(WorldDimensions(lossyScale));

    internal override void ResizeInnerShape(RigidBodyShape inner, Vector3 lossyScale) =>
        CapsuleCollider.ResizeCapsule(inner, WorldDimensions(lossyScale));

    #endregion

    protected internal override void Awake() => World.GetSystem<PhysicsSystem>().OwnersChanged();

    protected internal override void OnEnable()
    {
        warnedDisabled = false;
        base.OnEnable();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Velocity = Vector3.Zero;
    }

    protected internal override void OnDestroy()
    {
        base.OnDestroy();
        if (World.TryGetSystem<PhysicsSystem>(out var physics)) physics.OwnersChanged();
    }
}
