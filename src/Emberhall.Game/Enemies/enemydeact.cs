using Emberhall.Engine;

namespace Emberhall.Game.Enemies;

/// <summary>A trigger that logs when something tagged "enemy" enters it.</summary>
public sealed class enemydeact : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(HitTags.Enemy)) Log.Info("enemy");
    }
}
