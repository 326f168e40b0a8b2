using Emberhall.Engine;

namespace Emberhall.Content.Scenes;

/// <summary>Logs once a second of game time, so a headless run shows the loop is alive.</summary>
public sealed class Heartbeat : Behaviour
{
    int beats;

    protected override void Start() => InvokeRepeating(nameof(Beat), 1f, 1f);

    void Beat() => Log.Info($"Heartbeat {++beats} at {Clock.Time:0.00} s");
}
