using System.Numerics;
using Emberhall.Content.Controls;
using Emberhall.Content.Player;
using Emberhall.Engine;

namespace Emberhall.Game.Tests.Player;

/// <summary>A headless world with a flat stone floor, a main camera at a chosen heading and the prince on the floor.</summary>
sealed class PlayerFixture : IDisposable
{
    public readonly World World = new(new WorldOptions { Seed = 7 });
    public readonly Prince Prince;
    public readonly GameObject Floor;
    public readonly GameObject Camera;

    public PlayerFixture(float cameraYaw = 0f, float princeYaw = 0f, bool floor = true, Vector3? at = null)
    {
        GameControls.Register(World.GetSystem<InputSystem>());
        Floor = new GameObject("Floor");
        Floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        Floor.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        Floor.SetActive(floor);

        Camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        Camera.Transform.Rotation = MathX.FromEuler(15f, cameraYaw, 0f);

        Prince = PrinceBuilder.Build(at ?? Vector3.Zero, princeYaw);
    }

    public Vector3 Position => Prince.Root.Transform.Position;

    public void Step(float dt = 0.02f) => World.Step(dt);
    public void Frames(int n, float dt = 0.02f) => World.StepFrames(n, dt);
    public void Seconds(float s, float dt = 0.02f) => World.StepSeconds(s, dt);

    /// <summary>Steps until the clock reaches <paramref name="time"/>.</summary>
    public void Until(float time, float dt = 0.02f)
    {
        while (Clock.Time < time - 1e-4f) World.Step(dt);
    }

    /// <summary>Puts the named weapon into the first free weapon slot and equips it.</summary>
    public void Equip(string weapon)
    {
        var inv = Prince.Inventory;
        inv.addItem(weapon, null);
        inv.EqupidItem(Array.FindIndex(inv._slots, s => s?._Name == weapon));
    }

    public void Dispose() => World.Dispose();
}
