using Emberhall.Engine;

namespace Emberhall.Game.Enemies;

// The file is not named after the class alone: "enemyhealth.cs" and "EnemyHealth.cs" are one file on
// case-insensitive file systems.

/// <summary>A prop that answers a player hit with a log line and a sound.</summary>
public sealed class enemyhealth : Behaviour
{
    public AudioSource? hitsound;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(HitTags.Hit)) return;
        Log.Info("Hit");
        hitsound?.Play();
    }
}
