using System.Numerics;

namespace Emberhall.Engine;

/// <summary>Starts tweens in the current world. Every tween starts from the value it finds when its delay ends.</summary>
public static class Tweens
{
    static TweenSystem System => World.Current.GetSystem<TweenSystem>();

    /// <summary>Moves the world X of <paramref name="transform"/> to <paramref name="to"/>.</summary>
    public static Tween MoveX(Transform transform, float to, float duration) => Add(TweenState.Kind.PositionX, transform, to, duration);

    /// <summary>Moves the world height of <paramref name="transform"/> to <paramref name="to"/>.</summary>
    public static Tween MoveY(Transform transform, float to, float duration) => Add(TweenState.Kind.PositionY, transform, to, duration);

    public static Tween MoveZ(Transform transform, float to, float duration) => Add(TweenState.Kind.PositionZ, transform, to, duration);

    /// <summary>Scales <paramref name="transform"/> locally to <paramref name="to"/>.</summary>
    public static Tween Scale(Transform transform, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return System.Start(TweenState.Kind.Scale, transform.GameObject, transform, 0f, 0f, to, duration, null);
    }

    /// <summary>
    /// Runs a value from <paramref name="from"/> to <paramref name="to"/>, calling <paramref name="onUpdate"/> with it
    /// each frame. With <paramref name="boundTo"/> it ends when that object is destroyed or deactivated.
    /// </summary>
    public static Tween Value(float from, float to, float duration, Action<float> onUpdate, GameObject? boundTo = null)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        return System.Start(TweenState.Kind.Value, boundTo, null, from, to, default, duration, onUpdate);
    }

    /// <summary>Makes room, at load, for <paramref name="count"/> more tweens in flight at once (see <see cref="TweenSystem.Reserve"/>).</summary>
    public static void Reserve(int count) => System.Reserve(count);

    /// <summary>Kills every tween bound to <paramref name="target"/>; returns how many.</summary>
    public static int Kill(GameObject? target) => target is null ? 0 : System.Kill(target);

    static Tween Add(TweenState.Kind kind, Transform transform, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return System.Start(kind, transform.GameObject, transform, 0f, to, default, duration, null);
    }
}
