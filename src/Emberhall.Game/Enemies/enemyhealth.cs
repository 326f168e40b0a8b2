using Emberhall.Engine;

namespace Emberhall.Game.Enemies;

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
