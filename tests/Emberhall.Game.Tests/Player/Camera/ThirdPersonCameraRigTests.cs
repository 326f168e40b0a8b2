using System.Numerics;
using Emberhall.Content.Cameras;
using Emberhall.Content.Controls;
using Emberhall.Content.Ui;
using Emberhall.Engine;
using Emberhall.Game.Player.Cameras;

namespace Emberhall.Game.Tests.Player.Cameras;

public class ThirdPersonCameraRigTests
{
    const float Dt = 0.02f;
    const int WallLayer = 9;

    /// <summary>A prince-sized target with its own capsule, and the game's camera rig on it.</summary>
    sealed class Fixture : IDisposable
    {
        public readonly World World = new(new WorldOptions { Seed = 1 });
        public readonly GameObject Prince;
        public readonly ThirdPersonCameraRig Rig;

        public Fixture(bool withPanel = false, int collisionMask = Physics.DefaultRaycastLayers)
        {
            GameControls.Register(World.GetSystem<InputSystem>());
            Prince = new GameObject("Prince") { Tag = "Player" };
            var body = Prince.AddComponent<CapsuleCollider>();
            body.Center = new Vector3(0, 0.9f, 0);
            var panel = withPanel ? CameraRigBuilder.CreateLookPanel(UiFactory.Canvas("Hud")) : null;
            Rig = CameraRigBuilder.Create(Prince.Transform, panel, collisionMask);
            World.Step(Dt);
        }

        public InputDevices Devices => World.GetSystem<InputSystem>().Devices;

        /// <summary>The point the rig orbits and where it stands relative to it, as yaw, pitch and distance.</summary>
        public Vector3 Pivot => Prince.Transform.Position + new Vector3(0, Rig.PivotHeight, 0);

        public Vector3 ExpectedPosition(float distance) =>
            Pivot - Vector3.Transform(MathX.Forward, MathX.FromEuler(Rig.Pitch, Rig.Yaw, 0)) * distance;

        public GameObject Wall(Vector3 at, int layer = WallLayer)
        {
            var wall = new GameObject("Wall") { Layer = layer };
            wall.Transform.Position = at;
            wall.AddComponent<BoxCollider>().Size = new Vector3(6, 4, 0.4f);
            return wall;
        }

        public void Dispose() => World.Dispose();
    }

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void The_rig_is_the_main_camera_and_follows_its_target_from_behind()
    {
        using var f = new Fixture();
        var camera = f.Rig.Transform.GetChild(0).GameObject;
        Assert.Equal("MainCamera", camera.Tag);
        Assert.Same(camera.GetComponent<Engine.Camera>(), Engine.Camera.Main);
        Assert.Same(camera.GetComponent<CameraShake>(), CameraShake.Instance);
        Assert.Equal(Vector3.Zero, camera.Transform.LocalPosition);

        Near(f.ExpectedPosition(4.5f), f.Rig.Transform.Position);
        Assert.True(f.Rig.Transform.Position.Z < -4f); // behind the prince, who faces +Z

        // The yaw starts from the target's facing.
        using var turned = new World();
        var prince = new GameObject("Prince");
        prince.Transform.Rotation = MathX.FromEuler(0, 90, 0);
        var rig = CameraRigBuilder.Create(prince.Transform);
        turned.Step(Dt);
        Assert.Equal(90f, rig.Yaw, 2);
        Assert.True(rig.Transform.Position.X < -4f);

        for (int i = 0; i < 10; i++)
        {
            f.Prince.Transform.Position += new Vector3(0.3f, 0, 0.2f);
            f.World.Step(Dt);
            Near(f.ExpectedPosition(4.5f), f.Rig.Transform.Position);
        }
        Near(f.Pivot, f.Rig.Transform.Position + f.Rig.Transform.Forward * 4.5f);
    }

    public static TheoryData<string, string, float, float> LookSources => new()
    {
        // 100 pixels of mouse movement at 0.15 degrees a pixel
        { "mouse", "CameraLookSensitivity", 1f, 15f },
        { "mouse", "CameraLookSensitivity", 2f, 30f },
        { "mouse", "CameraStickSensitivity", 2f, 15f },
        // A full right stick turns 700 pixels a second: 14 in a 0.02 s frame
        { "stick", "CameraStickSensitivity", 1f, 2.1f },
        { "stick", "CameraStickSensitivity", 0.5f, 1.05f },
        { "stick", "CameraLookSensitivity", 2f, 2.1f },
        // Without the lock the mouse moves the pointer, not the camera
        { "free mouse", "CameraLookSensitivity", 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(LookSources))]
    public void Mouse_and_stick_turn_the_orbit_each_by_its_own_stored_sensitivity(string source, string key, float sensitivity, float yaw)
    {
        using var f = new Fixture();
        f.World.Store.SetFloat(key, sensitivity);
        float before = f.Rig.Yaw;
        if (source == "free mouse") f.World.GetSystem<InputSystem>().CursorLockRequested = false;
        if (source == "stick")
        {
            f.Devices.GamepadConnected = true;
            f.Devices.SetGamepadAxis(GamepadAxis.RightX, 1f);
        }
        else f.Devices.MouseDelta = new Vector2(100, 0);
        f.World.Step(Dt);
        Assert.Equal(yaw, MathX.DeltaAngle(before, f.Rig.Yaw), 3);
        Near(f.ExpectedPosition(4.5f), f.Rig.Transform.Position);
    }

    [Theory]
    [InlineData(-2000f, 70f)]  // the mouse pulled far down looks down at most 70 degrees
    [InlineData(2000f, -30f)]  // and up at most 30
    [InlineData(-100f, 30f)]   // from 15, down by 15
    public void Pitch_is_clamped(float mouseUp, float pitch)
    {
        using var f = new Fixture();
        f.Devices.MouseDelta = new Vector2(0, -mouseUp);
        f.World.Step(Dt);
        Assert.Equal(pitch, f.Rig.Pitch, 3);
        Near(f.ExpectedPosition(4.5f), f.Rig.Transform.Position);
    }

    [Fact]
    public void A_drag_on_the_look_panel_turns_the_orbit()
    {
        using var f = new Fixture(withPanel: true);
        f.Rig.LookPanel!.SetSensitivity(2f);
        Assert.Equal(2f, f.Rig.LookSensitivity);
        f.World.GetSystem<InputSystem>().CursorLockRequested = false;
        float before = f.Rig.Yaw, pitchBefore = f.Rig.Pitch;
        f.Devices.SetTouches([new TouchPoint(0, new Vector2(900, 300))]);
        f.World.Step(Dt);
        // Right and up: the raw delta (8, -2) is doubled to (16, -4) and cut to length 10.
        f.Devices.SetTouches([new TouchPoint(0, new Vector2(908, 298))]);
        f.World.Step(Dt);
        var smoothed = f.Rig.LookPanel.TouchDelta;
        Assert.True(smoothed.X > 0 && smoothed.Y < 0);
        Assert.Equal(smoothed.X * 0.3f, MathX.DeltaAngle(before, f.Rig.Yaw), 3);
        Assert.Equal(pitchBefore + smoothed.Y * 0.3f, f.Rig.Pitch, 3); // looking up lowers the pitch
    }

    [Fact]
    public void A_wall_between_rig_and_target_pulls_the_rig_in_and_it_eases_back_out_when_clear()
    {
        using var f = new Fixture();
        var wall = f.Wall(new Vector3(0, 1.5f, -2f));
        f.World.Step(Dt);
        // The wall's near face is 1.8 m behind the prince; the rig stands in front of it by the probe radius.
        Assert.True(f.Rig.Transform.Position.Z > -1.8f + 0.2f, $"rig at {f.Rig.Transform.Position}");
        Assert.InRange(f.Rig.CurrentDistance, 1.4f, 1.9f);
        Near(f.ExpectedPosition(f.Rig.CurrentDistance), f.Rig.Transform.Position);
        float pulled = f.Rig.CurrentDistance;

        wall.SetActive(false);
        f.World.StepFrames(5, Dt);
        // 4 metres a second: 0.4 m in 0.1 s, not all at once.
        Assert.Equal(pulled + 0.4f, f.Rig.CurrentDistance, 3);
        f.World.StepFrames(60, Dt);
        Assert.Equal(4.5f, f.Rig.CurrentDistance, 3);
    }

    [Theory]
    [InlineData("wall on a seen layer", 1.4f, 1.9f)]
    [InlineData("wall on an unseen layer", 4.5f, 4.5f)]
    [InlineData("the prince's own weapon", 4.5f, 4.5f)] // his colliders never push the camera in
    public void Only_the_levels_walls_pull_it_in(string blocker, float min, float max)
    {
        using var f = new Fixture(collisionMask: Physics.DefaultRaycastLayers & ~(1 << 10));
        if (blocker == "wall on a seen layer") f.Wall(new Vector3(0, 1.5f, -2f));
        if (blocker == "wall on an unseen layer") f.Wall(new Vector3(0, 1.5f, -2f), layer: 10);
        if (blocker == "the prince's own weapon")
        {
            var blade = new GameObject("Greatsword");
            blade.Transform.SetParent(f.Prince.Transform, false);
            blade.Transform.LocalPosition = new Vector3(0, 1.6f, -1f);
            blade.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 1.5f, 0.2f);
        }
        f.World.Step(Dt);
        Assert.InRange(f.Rig.CurrentDistance, min - 1e-4f, max + 1e-4f);
    }

    /// <summary>
    /// Walls close behind or beside the prince, with the orbit swung towards them: the walls of an aisle he fights
    /// in with his back to the stone. (wall centre, wall size, the orbit's yaw.)
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float> CloseWalls => new()
    {
        // Its face 0.3 m behind him: nearer than the orbit's closest setting.
        { "right behind him", new Vector3(0, 1.5f, -0.5f), new Vector3(6, 4, 0.4f), 0f },
        // His left shoulder to the wall, the orbit turned 60 degrees towards it.
        { "at his side, the view turned to it", new Vector3(-0.55f, 1.5f, 0f), new Vector3(0.4f, 4, 10), 60f },
        // A wall just off the pivot, the view turned a little towards it: the bundle's side ray starts past its face.
        { "hard beside the pivot", new Vector3(-0.38f, 1.5f, 0f), new Vector3(0.4f, 4, 10), 10f },
    };

    [Theory]
    [MemberData(nameof(CloseWalls))]
    public void A_wall_close_to_the_target_pulls_the_rig_in_past_its_closest_setting_and_never_lets_it_into_the_stone(
        string where, Vector3 wallAt, Vector3 wallSize, float yaw)
    {
        using var f = new Fixture();
        var wall = f.Wall(wallAt);
        wall.GetComponent<BoxCollider>()!.Size = wallSize;
        f.Rig.Yaw = yaw;
        f.World.StepFrames(3, Dt);
        var camera = f.Rig.Transform.GetChild(0).Position;
        // The near plane of the default lens reaches about 0.15 m from the camera.
        Assert.False(Physics.CheckSphere(camera, 0.15f, 1 << WallLayer), $"{where}: the camera at {camera} is in the wall");
        Assert.True(f.Rig.CurrentDistance < f.Rig.MinDistance, $"{where}: the rig stands {f.Rig.CurrentDistance} m out");
        // On its orbit as far out as the wall lets it, and raised by what it lacks of its closest setting.
        Near(f.ExpectedPosition(f.Rig.CurrentDistance) + MathX.Up * (f.Rig.MinDistance - f.Rig.CurrentDistance), f.Rig.Transform.Position);
    }

    [Fact]
    public void The_rig_locks_the_cursor_while_it_runs_and_warns_once_without_a_target()
    {
        using var f = new Fixture();
        var input = f.World.GetSystem<InputSystem>();
        Assert.True(input.CursorLocked);
        f.Rig.GameObject.SetActive(false);
        Assert.False(input.CursorLockRequested);
        f.Rig.GameObject.SetActive(true);
        Assert.True(input.CursorLockRequested);

        var at = f.Rig.Transform.Position;
        GameObject.Destroy(f.Prince);
        f.World.StepFrames(3, Dt);
        Assert.Equal(at, f.Rig.Transform.Position);
        Assert.Equal(1, f.World.Memory.Count("CameraRig: no target to follow; the camera stays where it is."));
    }

    [Theory]
    [InlineData(false, false, 15f, 15f)]
    [InlineData(true, false, -15f, 15f)]
    [InlineData(false, true, 15f, -15f)]
    public void Inverted_axes_turn_the_other_way(bool invertX, bool invertY, float yaw, float pitchUp)
    {
        using var f = new Fixture();
        f.World.Store.SetInt("CameraInvertX", invertX ? 1 : 0);
        f.World.Store.SetInt("CameraInvertY", invertY ? 1 : 0);
        float yawBefore = f.Rig.Yaw, pitchBefore = f.Rig.Pitch;
        f.Devices.MouseDelta = new Vector2(100, -100); // right and up
        f.World.Step(Dt);
        Assert.Equal(yaw, MathX.DeltaAngle(yawBefore, f.Rig.Yaw), 3);
        Assert.Equal(pitchUp, pitchBefore - f.Rig.Pitch, 3);
    }

    [Fact]
    public void The_field_of_view_follows_the_setting_at_once()
    {
        using var f = new Fixture();
        var camera = f.Rig.GetComponentInChildren<Engine.Camera>()!;
        Assert.Equal(55f, camera.FieldOfView); // the designer's lens until the player picks one
        f.World.GetSystem<Emberhall.Game.Flow.Settings.GameSettings>().FieldOfView = 90f;
        Assert.Equal(90f, camera.FieldOfView);
    }
}
