using Emberhall.Engine;

namespace Emberhall.Game.Enemies;

/// <summary>
/// The scene's floating damage numbers: copies of one template made when the pool starts and reused by
/// activation. A copy is free while it is inactive; when every copy is in flight the pool makes one more.
/// </summary>
public sealed class DamageNumberPool : Behaviour
{
    public ObjectTemplate? damageNumberPrefab;
    public int poolSize = 10;
    public List<GameObject> pool = new();

    protected override void Start()
    {
        if (damageNumberPrefab is null)
        {
            GameObject.World.Log.Error($"{Name}: the damage number pool has no number template; no numbers are shown.");
            return;
        }
        for (int i = 0; i < poolSize; i++) MakeCopy();
    }

    /// <summary>A free (inactive) number, or a new one when all are in flight; null without a template. The caller
    /// places and activates it, then calls <see cref="DamageNumberFloat.Show"/>.</summary>
    public GameObject? GetDamageNumber()
    {
        for (int i = 0; i < pool.Count; i++)
        {
            var go = pool[i];
            if (go.Exists() && !go.ActiveInHierarchy) return go;
        }
        return damageNumberPrefab is null ? null : MakeCopy();
    }

    GameObject MakeCopy()
    {
        var copy = Templates.Instantiate(damageNumberPrefab!, Transform);
        copy.SetActive(false);
        pool.Add(copy);
        return copy;
    }
}
