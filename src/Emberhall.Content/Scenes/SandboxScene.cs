using System.Numerics;
using Emberhall.Engine;

namespace Emberhall.Content.Scenes;

/// <summary>A small scene that exercises the frame loop until the castle's stages exist.</summary>
public static class SandboxScene
{
    public const string Name = "Sandbox";

    public static void Build(Scene scene)
    {
        var floor = new GameObject("Floor");
        floor.Transform.LocalScale = new Vector3(10, 0.2f, 10);

        var turntable = new GameObject("Turntable");
        turntable.AddComponent<Spinner>().DegreesPerSecond = 45f;
        turntable.AddComponent<Heartbeat>();
    }
}
