using Emberhall.Engine;

namespace Emberhall.Game.Player.Effects;

/// <summary>
/// A one-shot effect object that hides itself a lifetime after each showing, so that whoever shows it (a slash,
/// a prepared effect of a set) can show it again later without tending to it.
/// </summary>
public sealed class HideAfterLifetime : Behaviour
{
    public float Lifetime = 1f;

    // Each showing keeps its hiding pending: room for it is made with the effect, which is mostly first shown in play.
    protected override int ScheduledOnAdd => 1;

    protected override void OnEnable() => Invoke(nameof(Hide), Lifetime);

    public void Hide() => GameObject.SetActive(false);
}
