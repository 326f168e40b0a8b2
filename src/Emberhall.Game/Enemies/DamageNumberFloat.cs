using System.Numerics;
using Emberhall.Engine;

namespace Emberhall.Game.Enemies;

/// <summary>
/// One floating damage number: pops up larger than normal, rises, settles to its normal size, fades out and
/// deactivates itself, which hands it back to its <see cref="DamageNumberPool"/>.
/// </summary>
public sealed class DamageNumberFloat : Behaviour
{
    public float moveUpAmount = 1f;
    public float duration = 1f;
    public float popScale = 1.5f;
    public TextMesh? text;
    public Vector3 initialScale;

    static readonly Color NumberColor = new(1f, 0.2f, 0.2f, 1f);
    const float SettleTime = 0.3f;
    // The rise, the settle and the fade.
    const int TweensPerShow = 3;

    Action<float>? setAlpha;

    protected override void Awake()
    {
        // A shown number keeps its hiding pending and its three tweens running: room for them is made with the copy.
        ReserveScheduled(1);
        Tweens.Reserve(TweensPerShow);
        text = GetComponent<TextMesh>();
        initialScale = Transform.LocalScale;
        setAlpha = SetAlpha;
        if (text is null) GameObject.World.Log.Warning($"{Name}: a damage number has no TextMesh to show its value on.");
    }

    /// <summary>Shows <paramref name="damage"/> and starts the number's animation from where the caller placed it.</summary>
    // PERF: tweens and delayed calls are pooled by the engine and small numbers come from the runtime's string
    // cache, so a hit allocates nothing once warm; nothing runs per frame here.
    public void Show(int damage)
    {
        if (text != null)
        {
            text.Text = NumberText.Of(damage);
            text.Color = NumberColor;
        }
        var t = Transform;
        t.LocalScale = initialScale * popScale;
        Tweens.Kill(GameObject);
        Tweens.MoveY(t, t.Position.Y + moveUpAmount, duration).SetEase(Ease.OutExpo);
        Tweens.Scale(t, initialScale, SettleTime).SetEase(Ease.OutBack);
        Tweens.Value(1f, 0f, duration, setAlpha ??= SetAlpha, GameObject).SetEase(Ease.Linear);
        // Shown again while still up, it lives its whole duration from now, not to the end of the earlier show.
        CancelInvoke(nameof(Deactivate));
        Invoke(nameof(Deactivate), duration);
    }

    public void Deactivate() => GameObject.SetActive(false);

    void SetAlpha(float alpha)
    {
        if (text != null) text.Color = text.Color.WithAlpha(alpha);
    }

    protected override void OnDisable()
    {
        Tweens.Kill(GameObject);
        CancelInvoke();
        // Cut short by an ancestor's deactivation: go back to the pool as free, or the number would come back
        // with its parent half-faded, frozen, and never be handed out again.
        if (GameObject.ActiveSelf && !GameObject.ActiveInHierarchy && !GameObject.IsDestroyed) GameObject.SetActive(false);
    }
}
