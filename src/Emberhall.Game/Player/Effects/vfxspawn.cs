using System.Numerics;
using Emberhall.Engine;

namespace Emberhall.Game.Player.Effects;

/// <summary>
/// Shows short-lived copies of three effect templates at their spawn points, from animation events. Each copy is gone
/// from the scene its life after it is shown (1.5 s; the third <see cref="vfx3life"/>).
/// </summary>
public sealed class vfxspawn : Behaviour
{
    public ObjectTemplate? attack1vfx;
    public GameObject? attack1spawnpoint;
    public ObjectTemplate? attack2vfx;
    public GameObject? attack2spawnpoint;
    public Vector3 vfx2angle;
    public ObjectTemplate? attack3vfx;
    public GameObject? attack3spawnpoint;
    public Vector3 vfx3angle;
    public bool defaultposition;
    public float vfx3life;

    const float ShortLife = 1.5f;
    // A combo's next swing comes before a copy's life is over: two copies of each cover a combo started again at once
    // (the slam also comes from the skill that stamps the ground).
    const int PreparedCopies = 2;

    // PERF: every swing of a combo shows one of these; a new copy each time (some 11 KB of objects, meshes and
    // particles) would be garbage 1.5 s later. The copies are kept, hidden, and shown again; a slot makes another only
    // when all of its copies are showing.
    readonly List<GameObject> copies1 = new(), copies2 = new(), copies3 = new();

    protected override void Start()
    {
        Prepare(attack1vfx, copies1, PreparedCopies);
        Prepare(attack2vfx, copies2, PreparedCopies);
        Prepare(attack3vfx, copies3, PreparedCopies);
    }

    protected override void OnDestroy()
    {
        DestroyAll(copies1);
        DestroyAll(copies2);
        DestroyAll(copies3);
    }

    public void Attack1()
    {
        if (!Ready(attack1vfx, attack1spawnpoint, nameof(attack1vfx))) return;
        var point = attack1spawnpoint!.Transform;
        Show(attack1vfx!, copies1, point.Position, point.Rotation, ShortLife);
    }

    public void Attack2()
    {
        if (!Ready(attack2vfx, attack2spawnpoint, nameof(attack2vfx))) return;
        Show(attack2vfx!, copies2, attack2spawnpoint!.Transform.Position, MathX.FromEuler(vfx2angle), ShortLife);
    }

    public void Attack3()
    {
        if (!Ready(attack3vfx, attack3spawnpoint, nameof(attack3vfx))) return;
        var point = attack3spawnpoint!.Transform;
        if (defaultposition) vfx3angle = point.EulerAngles;
        var copy = Show(attack3vfx!, copies3, point.Position, MathX.FromEuler(vfx3angle), vfx3life);
        copy.GetComponentInChildren<ParticleSystem>()?.Play();
    }

    bool Ready(ObjectTemplate? template, GameObject? point, string what)
    {
        if (template != null && point.Exists()) return true;
        GameObject.World.Log.Warning($"{Name}: {what} or its spawn point is not set; no effect is shown.");
        return false;
    }

    /// <summary>Shows a hidden copy of the slot (made when none is hidden) at the pose, for <paramref name="life"/> seconds.</summary>
    static GameObject Show(ObjectTemplate template, List<GameObject> copies, Vector3 position, Quaternion rotation, float life)
    {
        GameObject? copy = null;
        for (int i = copies.Count - 1; i >= 0; i--)
        {
            var c = copies[i];
            if (!c.Exists()) { copies.RemoveAt(i); continue; }
            if (!c.ActiveSelf) copy = c;
        }
        copy ??= Make(template, copies);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        copy.GetComponent<HideAfterLifetime>()!.Lifetime = life;
        copy.SetActive(true);
        return copy;
    }

    static void Prepare(ObjectTemplate? template, List<GameObject> copies, int count)
    {
        if (template == null) return;
        while (copies.Count < count) Make(template, copies);
    }

    static void DestroyAll(List<GameObject> copies)
    {
        foreach (var copy in copies)
            if (copy.Exists()) Destroy(copy);
        copies.Clear();
    }

    static GameObject Make(ObjectTemplate template, List<GameObject> copies)
    {
        var copy = Templates.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        if (copy.GetComponent<HideAfterLifetime>() == null) copy.AddComponent<HideAfterLifetime>();
        copy.SetActive(false);
        copies.Add(copy);
        return copy;
    }
}
