using System.Numerics;

namespace Emberhall.Engine;

/// <summary>
/// One running change of a value over time, advanced by the <see cref="TweenSystem"/> after timed routines.
/// A tween bound to an object ends silently (no completion call) when the object is destroyed or deactivated.
/// Made by the <see cref="Tweens"/> methods; configure it right away with the fluent setters.
/// </summary>
public sealed class Tween
{
    internal enum Kind { PositionX, PositionY, PositionZ, Scale, Value }

    readonly Kind kind;
    readonly Transform? transform;
    float from, to;
    Vector3 fromVector;
    readonly Vector3 toVector;
    readonly Action<float>? onUpdate;
    Action? onComplete;
    float elapsed;
    bool started;

    internal Tween(Kind kind, GameObject? target, Transform? transform, float from, float to, Vector3 toVector, float duration, Action<float>? onUpdate)
    {
        this.kind = kind;
        Target = target;
        this.transform = transform;
        this.from = from;
        this.to = to;
        this.toVector = toVector;
        Duration = MathF.Max(0f, duration);
        this.onUpdate = onUpdate;
    }

    /// <summary>The object whose life bounds this tween, or null.</summary>
    public GameObject? Target { get; }
    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public bool IgnoreTimeScale { get; private set; }

    /// <summary>False once completed or killed.</summary>
    public bool IsActive { get; private set; } = true;

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetDelay(float seconds) { Delay = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f; return this; }
    public Tween SetIgnoreTimeScale(bool ignore = true) { IgnoreTimeScale = ignore; return this; }

    /// <summary>Called once when the tween reaches its end (never after <see cref="Kill"/>).</summary>
    public Tween OnComplete(Action action) { onComplete = action; return this; }

    /// <summary>Stops the tween where it is; nothing of it is called any more.</summary>
    public void Kill() => IsActive = false;

    /// <summary>Advances by <paramref name="dt"/>; false when the tween is over.</summary>
    internal bool Step(float dt, Logger log)
    {
        if (!IsActive) return false;
        if (Target != null && (Target.IsDestroyed || !Target.ActiveInHierarchy)) { IsActive = false; return false; }
        elapsed += dt;
        if (elapsed < Delay) return true;
        if (!started) Begin();
        float t = Duration > 0f ? (elapsed - Delay) / Duration : 1f;
        bool done = t >= 1f;
        Apply(done ? 1f : Easing.Evaluate(Ease, t), log);
        if (!IsActive) return false; // killed by its own update callback
        if (!done) return true;
        IsActive = false;
        if (onComplete != null)
        {
            try { onComplete(); }
            catch (Exception ex) { log.Error($"Tween completion: {ex}"); }
        }
        return false;
    }

    void Begin()
    {
        started = true;
        if (transform is null) return;
        switch (kind)
        {
            case Kind.PositionX: from = transform.Position.X; break;
            case Kind.PositionY: from = transform.Position.Y; break;
            case Kind.PositionZ: from = transform.Position.Z; break;
            case Kind.Scale: fromVector = transform.LocalScale; break;
        }
    }

    void Apply(float k, Logger log)
    {
        float v = from + (to - from) * k;
        switch (kind)
        {
            case Kind.PositionX: { var p = transform!.Position; p.X = v; transform.Position = p; break; }
            case Kind.PositionY: { var p = transform!.Position; p.Y = v; transform.Position = p; break; }
            case Kind.PositionZ: { var p = transform!.Position; p.Z = v; transform.Position = p; break; }
            case Kind.Scale: transform!.LocalScale = fromVector + (toVector - fromVector) * k; break;
            case Kind.Value:
                try { onUpdate?.Invoke(v); }
                catch (Exception ex) { log.Error($"Tween update: {ex}"); }
                break;
        }
    }
}
