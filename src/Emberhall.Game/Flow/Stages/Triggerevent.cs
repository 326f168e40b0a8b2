using Emberhall.Engine;
using Emberhall.Game.Enemies;

namespace Emberhall.Game.Flow.Stages;

/// <summary>Shows its thank-you panel whenever the prince walks into its zone.</summary>
public sealed class Triggerevent : Behaviour
{
    public GameObject? _thankspanel;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(HitTags.Player) || !_thankspanel.Exists()) return;
        _thankspanel!.SetActive(true);
        Log.Info("🙏 The prince is thanked on his way.");
    }
}
