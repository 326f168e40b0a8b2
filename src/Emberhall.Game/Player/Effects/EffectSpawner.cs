using Emberhall.Engine;

namespace Emberhall.Game.Player.Effects;

/// <summary>
/// Shows a random idle effect from a prepared set at one of two points. Each effect hides itself when done, which
/// returns it to the idle set.
/// </summary>
public sealed class EffectSpawner : Behaviour
{
    public GameObject?[] effects = [];
    public Transform? spawnPoint;
    public Transform? spawnPoint2;

    // PERF: reused by every call; an animation event must not allocate.
    readonly List<GameObject> idle = new();

    public void MoveRandomActiveEffect() => Spawnonpoint(spawnPoint);

    public void Attack2() => Spawnonpoint(spawnPoint2);

    public void Spawnonpoint(Transform? Spawnpoint)
    {
        idle.Clear();
        foreach (var effect in effects)
            if (effect.Exists() && !effect!.ActiveSelf) idle.Add(effect);
        if (idle.Count == 0)
        {
            GameObject.World.Log.Warning("No inactive effects available to activate.");
            return;
        }
        var chosen = idle[Rng.Range(0, idle.Count)];
        idle.Clear();
        if (Spawnpoint.Exists()) chosen.Transform.Position = Spawnpoint!.Position;
        chosen.SetActive(true);
    }
}
