using Emberhall.Engine;

namespace Emberhall.Game.Encounters.Pools;

/// <summary>
/// While its stage is in play, the creatures the scene's one enemy pool hands out stand under this stage: they sleep
/// with it when the prince moves on, instead of fighting on unseen in a stage that is no longer shown.
/// </summary>
public sealed class StagePoolParent : Behaviour
{
    /// <summary>When unset, the scene's pool.</summary>
    public EnemyPool? Pool;
    /// <summary>Where the stage's creatures stand; when unset, this object.</summary>
    public Transform? Holder;

    protected override void OnEnable()
    {
        var pool = Pool.Exists() ? Pool : EnemyPool.Instance;
        if (pool.Exists()) pool!.enemyParent = Holder.Exists() ? Holder : Transform;
    }
}
