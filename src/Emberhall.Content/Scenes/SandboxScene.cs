/*
 * Sets a turning box on a floor slab under a shadowed sun and a fixed camera, so Spinner shows
 * time passing on screen while Heartbeat shows it in the log.
 */
using System.Numerics;
using Emberhall.Engine;

namespace Emberhall.Content.Scenes;

/// <summary>A small scene that exercises the frame loop until the castle's stages exist.</summary>
public static class SandboxScene
{
    public const string Name = "Sandbox";

    public static void Build(Scene scene)
    {
        // One unit mesh serves both objects; the floor gets its size from its transform.
        var box = PrimitiveMeshes.Box();
        var floor = new GameObject("Floor");
        floor.Transform.LocalScale = new Vector3(10, 0.2f, 10);
        var floorRenderer = floor.AddComponent<MeshRenderer>();
        floorRenderer.Mesh = box;
        floorRenderer.Material = Material.Opaque("Sandbox floor", Color.Hex("#6f6152"));

        var turntable = new GameObject("Turntable");
        // The floor's top is at 0.2 / 2 = 0.1, so a unit box centred at 0.6 rests exactly on it.
        turntable.Transform.Position = new Vector3(0, 0.6f, 0);
        // A full turn takes 360 / 45 = 8 seconds, or eight heartbeats.
        turntable.AddComponent<Spinner>().DegreesPerSecond = 45f;
        turntable.AddComponent<Heartbeat>();
        var top = turntable.AddComponent<MeshRenderer>();
        top.Mesh = box;
        top.Material = Material.Opaque("Sandbox prince blue", Color.Hex("#2f5fb8"));

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathX.FromEuler(50, 30, 0);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Shadows = LightShadows.Soft;

        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0, 3, -5);
        camera.Transform.LookAt(new Vector3(0, 0.5f, 0));
        camera.AddComponent<Camera>();
    }
}
