using System.Numerics;
using Emberhall.Engine;
using Emberhall.Game.Enemies;

namespace Emberhall.Game.Flow.Stages;

/// <summary>
/// The door pair at the end of the first chapter: its leaves stand open from the start, and while armed each pass of
/// the prince shows the closing object. It stays armed.
/// </summary>
public sealed class EndOfchapetrOne : Behaviour
{
    public GameObject? Door1;
    public GameObject? Door2;
    public Vector3 rotate;
    public Vector3 rotate2;
    public GameObject? LastObject;
    public bool _canLoad;

    protected override void Start() => opendoor();

    public void opendoor()
    {
        if (DoorLeaves.Open(Door1, Door2, rotate, rotate2)) Log.Info("✅ The doors at the chapter's end stand open.");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_canLoad || !other.CompareTag(HitTags.Player)) return;
        Log.Info("▶️ The prince passes the doors at the chapter's end.");
        if (LastObject.Exists()) LastObject!.SetActive(true);
    }
}
