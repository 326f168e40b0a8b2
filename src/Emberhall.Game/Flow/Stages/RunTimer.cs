using Emberhall.Engine;

namespace Emberhall.Game.Flow.Stages;

/// <summary>Keeps the run's clock going while its scene is in play: the game scene carries one, the menu none.</summary>
public sealed class RunTimer : Behaviour
{
    protected override void Awake() => GameObject.World.GetSystem<RunClock>().Enter();
}
