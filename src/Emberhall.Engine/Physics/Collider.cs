using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Emberhall.Engine;

/// <summary>
/// Base of every collider shape. A trigger collider reports overlaps through OnTriggerEnter/Stay/Exit
/// instead of blocking movement. The physics system gives each collider its shape in Jitter2: on the body of
/// a <see cref="Rigidbody"/> on the same object, or else on a body of its own that follows the transform.
/// Shapes are scaled by the transform's lossy scale.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>Sizes at or below zero are clamped to this (in local units).</summary>
    public const float MinimumSize = 0.001f;

    Vector3 center;
    bool isTrigger;

    /// <summary>Offset of the shape from its object's origin, in local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (!MathX.IsFinite(value)) { Refuse(nameof(Center)); return; }
            center = value;
            ShapeChanged();
        }
    }

    /// <summary>A trigger reports overlaps and blocks nothing. Switching it takes effect at once.</summary>
    public virtual bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            if (Registered) System!.TriggerSwitched(this);
        }
    }

    /// <summary>The rigidbody whose body carries this collider, if any.</summary>
    public Rigidbody? AttachedRigidbody => Host;

    /// <summary>World-space axis-aligned box around the shape.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The point of the shape nearest to <paramref name="point"/>; the point itself when it is inside.</summary>
    public abstract Vector3 ClosestPoint(Vector3 point);

    /// <summary>Centre of the shape in world space.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(center);

    #region Physics bookkeeping

    internal int Id;
    /// <summary>Bumped at each registration so that pairs from an earlier life are recognised as stale.</summary>
    internal int Epoch;
    internal bool Registered;
    internal PhysicsSystem? System;
    /// <summary>The collider's shape in Jitter2, made at the first registration and kept until destruction.</summary>
    internal ColliderShape? Shape;
    /// <summary>The body of its own carrying the shape, while it does.</summary>
    internal JBody? OwnBody;
    /// <summary>Its own body while not in use (disabled, or carried by a rigidbody), kept for the next use.</summary>
    internal JBody? IdleBody;
    internal Rigidbody? Host;
    internal Matrix4x4 SyncedMatrix;
    internal Vector3 SyncedScale;
    internal Component? OwnerCache;
    internal int OwnerVersion = -1;

    /// <summary>The Jitter2 body carrying the shape.</summary>
    internal JBody? Body => Host?.Body ?? OwnBody;

    /// <summary>Rotation of the shape's own axes relative to the object (capsules lying along X or Z).</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    /// <summary>The shape stays upright whatever the object's rotation (the character mover).</summary>
    internal virtual bool Upright => false;

    /// <summary>World rotation of the shape's body when it has one of its own.</summary>
    internal Quaternion BodyRotation => Upright ? Quaternion.Identity : Transform.Rotation;

    internal abstract RigidBodyShape CreateInnerShape(Vector3 lossyScale);
    internal abstract void ResizeInnerShape(RigidBodyShape inner, Vector3 lossyScale);

    internal void ShapeChanged()
    {
        if (Registered) System!.ShapeChanged(this);
    }

    /// <summary>Makes the collider's shape and body now, while the scene loads, for an object that first wakes in play
    /// (a chest that appears, a blade a skill shows): its waking then makes nothing in Jitter2.</summary>
    public void Prepare() => World.GetSystem<PhysicsSystem>().Prepare(this);

    protected internal override void OnEnable() => World.GetSystem<PhysicsSystem>().Register(this);
    protected internal override void OnDisable() => System?.Unregister(this);
    protected internal override void OnDestroy() => System?.Release(this);

    /// <summary>Clamps a size to <see cref="MinimumSize"/> with a warning; refuses a non-finite one.</summary>
    internal float CheckSize(float value, float current, string what)
    {
        if (!float.IsFinite(value)) { Refuse(what); return current; }
        if (value >= MinimumSize) return value;
        LogWarning($"{what} of {value} for {Name} is too small; clamped to {MinimumSize}.");
        return MinimumSize;
    }

    internal void Refuse(string what) => LogWarning($"Ignored a non-finite {what} for {Name}.");

    internal void LogWarning(string message) => World.Log.Warning(message);

    internal static float Abs(float v) => MathF.Max(MathF.Abs(v), MinimumSize);

    #endregion
}
