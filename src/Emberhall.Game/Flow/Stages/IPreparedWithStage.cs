namespace Emberhall.Game.Flow.Stages;

/// <summary>
/// A part of a stage that readies, while its stage wakes, what it would otherwise make when it first wakes in play
/// (a speaker who appears mid-stage, for one), so that its waking allocates nothing in the fight or the talk.
/// </summary>
public interface IPreparedWithStage
{
    void PrepareWithStage();
}
