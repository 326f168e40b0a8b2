using Emberhall.Engine;

namespace Emberhall.Game.Player.Effects;

/// <summary>
/// Shows a random idle effect from a prepared set at one of two points. Each effect hides itself when done, which
/// returns it to the idle set.
/// </summary>
public sealed class EffectSpawner : Behaviour
{
    public Transform? spawnPoint;
    public Transform? spawnPoint2;

    // PERF: reused by every call, with room for the whole set made when the set is given (with the prince, at load):
    // an animation event must not allocate.
    readonly List<GameObject> idle = new();
    GameObject?[] prepared = [];

    public GameObject?[] effects
    {
        get => prepared;
        set
        {
            prepared = value ?? [];
            idle.EnsureCapacity(prepared.Length);
        }
    }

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
