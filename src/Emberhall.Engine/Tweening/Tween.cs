using System.Numerics;

namespace Emberhall.Engine;

/// <summary>
/// A handle to one running change of a value over time, advanced by the <see cref="TweenSystem"/> after timed
/// routines. A tween bound to an object ends silently (no completion call) when the object is destroyed or
/// deactivated. Made by the <see cref="Tweens"/> methods; configure it right away with the fluent setters.
/// The handle is a small value: once its tween has ended it reads as inactive and its setters do nothing,
/// even after the system has reused the tween's storage for another one.
/// </summary>
public readonly struct Tween
{
    readonly TweenState? state;
    readonly int generation;

    internal Tween(TweenState state)
    {
        this.state = state;
        generation = state.Generation;
    }

    TweenState? Live => state != null && state.Generation == generation && state.IsActive ? state : null;

    /// <summary>The object whose life bounds this tween, or null.</summary>
    public GameObject? Target => Live?.Target;
    public float Duration => Live?.Duration ?? 0f;
    public float Delay => Live?.Delay ?? 0f;
    public Ease Ease => Live?.Ease ?? Ease.OutQuad;
    public bool IgnoreTimeScale => Live?.IgnoreTimeScale ?? false;

    /// <summary>False once completed or killed.</summary>
    public bool IsActive => Live != null;

    public Tween SetEase(Ease ease)
    {
        if (Live is { } s) s.Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        if (Live is { } s) s.Delay = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
        return this;
    }

    public Tween SetIgnoreTimeScale(bool ignore = true)
    {
        if (Live is { } s) s.IgnoreTimeScale = ignore;
        return this;
    }

    /// <summary>Called once when the tween reaches its end (never after <see cref="Kill"/>).</summary>
    public Tween OnComplete(Action action)
    {
        if (Live is { } s) s.OnCompleteAction = action;
        return this;
    }

    /// <summary>Stops the tween where it is; nothing of it is called any more.</summary>
    public void Kill() => Live?.Kill();
}

/// <summary>The state of one tween; the system keeps and reuses these, so starting a tween allocates nothing.</summary>
internal sealed class TweenState
{
    internal enum Kind { PositionX, PositionY, PositionZ, Scale, Value }

    Kind kind;
    Transform? transform;
    float from, to;
    Vector3 fromVector;
    Vector3 toVector;
    Action<float>? onUpdate;
    float elapsed;
    bool started;

    /// <summary>Bumped each time the state is reused, so old handles stop reaching it.</summary>
    public int Generation;
    public GameObject? Target;
    public float Duration;
    public float Delay;
    public Ease Ease;
    public bool IgnoreTimeScale;
    public bool IsActive;
    public Action? OnCompleteAction;

    public void Reset(Kind kind, GameObject? target, Transform? transform, float from, float to, Vector3 toVector, float duration,
        Action<float>? onUpdate)
    {
        Generation++;
        this.kind = kind;
        Target = target;
        this.transform = transform;
        this.from = from;
        this.to = to;
        this.toVector = toVector;
        fromVector = default;
        Duration = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;
        this.onUpdate = onUpdate;
        OnCompleteAction = null;
        Delay = 0f;
        Ease = Ease.OutQuad;
        IgnoreTimeScale = false;
        elapsed = 0f;
        started = false;
        IsActive = true;
    }

    public void Kill() => IsActive = false;

    /// <summary>Drops references so a finished tween keeps nothing alive while it waits for reuse.</summary>
    public void Release()
    {
        IsActive = false;
        Target = null;
        transform = null;
        onUpdate = null;
        OnCompleteAction = null;
    }

    /// <summary>Advances by <paramref name="dt"/>; false when the tween is over.</summary>
    public bool Step(float dt, Logger log)
    {
        if (!IsActive) return false;
        if (Target != null && (Target.IsDestroyed || !Target.ActiveInHierarchy)) { IsActive = false; return false; }
        elapsed += dt;
        if (elapsed < Delay) return true;
        if (!started) Begin();
        float t = Duration > 0f ? (elapsed - Delay) / Duration : 1f;
        bool done = t >= 1f;
        int generation = Generation;
        Apply(done ? 1f : Easing.Evaluate(Ease, t), log);
        if (!IsActive || Generation != generation) return false; // killed by its own update callback
        if (!done) return true;
        IsActive = false;
        var complete = OnCompleteAction;
        if (complete != null)
        {
            try { complete(); }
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
