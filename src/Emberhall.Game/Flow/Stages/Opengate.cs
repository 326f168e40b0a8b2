using System.Numerics;
using Emberhall.Engine;
using Emberhall.Game.Enemies;
using Emberhall.Game.Registry;

namespace Emberhall.Game.Flow.Stages;

/// <summary>
/// A stage gate: its two door leaves stand open from the start, and once armed the prince walking through sends
/// him on to the next stage, once; the gate disarms itself with the call.
/// </summary>
public sealed class Opengate : Behaviour
{
    public GameObject? Door1;
    public GameObject? Door2;
    public Vector3 rotate;
    public Vector3 rotate2;
    public bool _canLoad;

    protected override void Start() => opendoor();

    public void opendoor() => DoorLeaves.Open(Door1, Door2, rotate, rotate2);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_canLoad || !other.CompareTag(HitTags.Player)) return;
        var registry = ScriptReference.instance;
        var manager = registry.Exists() ? registry!._sceneManager : null;
        if (!manager.Exists())
        {
            Log.Error($"{Name}: the scene has no stage manager; the gate leads nowhere.");
            return;
        }
        manager!.LoadNextStage();
        _canLoad = false;
    }
}
