using System.Numerics;
using Emberhall.Engine;

namespace Emberhall.Game.Player.Effects;

/// <summary>Creates short-lived copies of three effect templates at their spawn points, from animation events.</summary>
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

    public void Attack1()
    {
        if (!Ready(attack1vfx, attack1spawnpoint, nameof(attack1vfx))) return;
        var point = attack1spawnpoint!.Transform;
        Destroy(Templates.Instantiate(attack1vfx!, point.Position, point.Rotation), ShortLife);
    }

    public void Attack2()
    {
        if (!Ready(attack2vfx, attack2spawnpoint, nameof(attack2vfx))) return;
        Destroy(Templates.Instantiate(attack2vfx!, attack2spawnpoint!.Transform.Position, MathX.FromEuler(vfx2angle)), ShortLife);
    }

    public void Attack3()
    {
        if (!Ready(attack3vfx, attack3spawnpoint, nameof(attack3vfx))) return;
        var point = attack3spawnpoint!.Transform;
        if (defaultposition) vfx3angle = point.EulerAngles;
        var copy = Templates.Instantiate(attack3vfx!, point.Position, MathX.FromEuler(vfx3angle));
        copy.GetComponentInChildren<ParticleSystem>()?.Play();
        Destroy(copy, vfx3life);
    }

    bool Ready(ObjectTemplate? template, GameObject? point, string what)
    {
        if (template != null && point.Exists()) return true;
        GameObject.World.Log.Warning($"{Name}: {what} or its spawn point is not set; no effect is shown.");
        return false;
    }
}
